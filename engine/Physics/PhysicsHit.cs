using System.Numerics;

namespace Cordon.Engine.Physics;

/// <summary>
/// The first collider a cast met: <see cref="Point"/> on its surface and <see cref="Normal"/> (unit, pointing away
/// from the surface towards the caster) in world space, and <see cref="Distance"/> travelled along the cast's
/// direction in world units. A sphere cast that starts overlapping the collider reports distance 0, the cast's
/// origin as the point and the reversed direction as the normal.
/// </summary>
public readonly record struct PhysicsHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance);
