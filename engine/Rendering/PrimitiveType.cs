namespace Cordon.Engine.Rendering;

/// <summary>The built-in shapes <see cref="Primitives"/> makes.</summary>
public enum PrimitiveType
{
    /// <summary>A 1×1×1 box centred on the origin.</summary>
    Cube,

    /// <summary>A sphere of radius 0.5 centred on the origin.</summary>
    Sphere,

    /// <summary>A cylinder of radius 0.5 along y, 2 high, centred on the origin.</summary>
    Cylinder,

    /// <summary>A capsule of radius 0.5 along y, 2 high including its caps, centred on the origin.</summary>
    Capsule,

    /// <summary>A flat 10×10 square in the x–z plane facing +y.</summary>
    Plane,
}
