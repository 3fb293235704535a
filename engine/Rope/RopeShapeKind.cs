namespace Cordon.Engine.Rope;

/// <summary>Kind of a world-space collision shape the rope solver tests its particles against.</summary>
public enum RopeShapeKind
{
    Sphere = 0,
    Box = 1,
    Capsule = 2,
    Mesh = 3,
}
