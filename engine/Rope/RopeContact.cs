using System.Numerics;

namespace Cordon.Engine.Rope;

/// <summary>One particle-to-collider contact of a solver step.</summary>
public readonly struct RopeContact
{
    public RopeContact(RopeActor actor, int particleIndex, int colliderIndex, float distance, Vector3 normal, Vector3 point)
    {
        Actor = actor;
        ParticleIndex = particleIndex;
        ColliderIndex = colliderIndex;
        Distance = distance;
        Normal = normal;
        Point = point;
    }

    /// <summary>The rope the particle belongs to.</summary>
    public RopeActor Actor { get; }

    /// <summary>Index of the particle along its rope, 0 at the start end.</summary>
    public int ParticleIndex { get; }

    /// <summary>Index of the touched collider in the <see cref="RopeColliderRegistry"/>.</summary>
    public int ColliderIndex { get; }

    /// <summary>Signed separation between the particle's surface and the collider's surface, world units; negative when they overlap.</summary>
    public float Distance { get; }

    /// <summary>Unit normal of the collider's surface at the contact, world space, pointing out of the collider.</summary>
    public Vector3 Normal { get; }

    /// <summary>The particle's centre, world space.</summary>
    public Vector3 Point { get; }
}
