using System.Numerics;
using Cordon.Engine.Rendering;

namespace Cordon.Engine.Debug;

/// <summary>A line in world space (world units) shown by the debug overlay until game time <see cref="ExpiresAt"/> (seconds).</summary>
public readonly record struct DebugLine(Vector3 Start, Vector3 End, Color Color, double ExpiresAt);
