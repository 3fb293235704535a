using System.Numerics;

namespace Cordon.Engine.Rendering;

/// <summary>A debug line between two world points, shown until game time <see cref="Until"/> (seconds).</summary>
public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color, double Until);
