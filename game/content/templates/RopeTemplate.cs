using System.Numerics;
using _Project.Scripts.Rope;
using Cordon.Engine.Rendering;
using Cordon.Engine.Rope;
using Cordon.Engine.SceneGraph;

namespace _Project.Scripts.Content.Templates;

/// <summary>
/// The object template of the policeman's rope. Root on the layer "Rope", meant to stay at the world origin (the
/// tube mesh is written in its local space): <see cref="RopeSolver"/>, <see cref="RopeActor"/> (start end attached
/// to the child "RopeRoot", end end to the child "RopeHead"), a <see cref="RopeCursor"/> next to the fixed root so
/// that the rope pays out from there, <see cref="RopeRenderer"/> with a <see cref="MeshRenderer"/>,
/// <see cref="RopeHandler"/> and <see cref="RopeCollisionDetection"/>. <see cref="Place"/> puts the two ends in a
/// level before the scene has started.
/// </summary>
public static class RopeTemplate
{
    public const string Name = "Rope";

    /// <summary>Particles in the pool and their spacing: the rope can reach (PoolSize − 1) × Spacing world units.</summary>
    public const int PoolSize = 500;
    public const float Spacing = 0.1f;

    /// <summary>Thickness of the rope, world units.</summary>
    public const float Radius = 0.08f;

    /// <summary>
    /// How the rope is drawn: 6 sides round, and rings left out where it runs straighter than an eighth of its radius.
    /// The closest a camera comes is the photo camera at its size of 6, 40 pixels a unit (the main camera shows about
    /// 20): there the tube is 6 pixels thick and strays less than half a pixel either way. The rope's shape, which the
    /// reporters' probes hit, keeps 8 sides and a ring at every particle.
    /// </summary>
    public const int DrawnSides = 6;

    /// <inheritdoc cref="DrawnSides"/>
    public const float DrawTolerance = Radius / 8f;

    /// <summary>Where the free end sits on the policeman, in his local frame (at his belt, behind him).</summary>
    public static readonly Vector3 HeadOnPoliceMan = new(0f, 0.9f, -0.35f);

    public static void Register(ObjectTemplates templates)
    {
        ArgumentNullException.ThrowIfNull(templates);
        templates.Register(Name, Build);
    }

    /// <summary>Fills <paramref name="root"/> (a fresh object) with the rope.</summary>
    public static void Build(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var scene = root.Scene;
        root.Layer = scene.Runtime.Layers.Require("Rope");
        var ropeRoot = scene.CreateObject("RopeRoot", root);
        ropeRoot.AddComponent<RopeRoot>();
        var ropeHead = scene.CreateObject("RopeHead", root);
        ropeHead.AddComponent<RopeHead>();

        root.AddComponent(new RopeSolver { BroadphaseMargin = 1.5f, Substeps = 8 });
        root.AddComponent(new RopeActor
        {
            PoolSize = PoolSize,
            Spacing = Spacing,
            Radius = Radius,
            StartAttachment = ropeRoot.Transform,
            EndAttachment = ropeHead.Transform,
            TearResistance = 0.6f,
        });
        root.AddComponent(new RopeCursor { End = RopeEnd.Start, Margin = 1 });
        root.AddComponent(new RopeRenderer { TubeRadius = Radius, DrawnSides = DrawnSides, DrawTolerance = DrawTolerance });
        root.AddComponent<MeshRenderer>().SharedMaterial = new Material("Rope") { Color = new Color(0.98f, 0.84f, 0.12f) };
        root.AddComponent<RopeHandler>();
        root.AddComponent<RopeCollisionDetection>();
        // The strain warning's knot: a white ball on a black disc, so that it reads against the asphalt, the red rope
        // and the white camera spots in any colour vision.
        var mark = Primitives.CreateObject(scene, PrimitiveType.Sphere, "StrainMark", root, new Material("StrainMark") { Color = new Color(1f, 1f, 1f) });
        mark.GetComponent<MeshRenderer>()!.CastShadows = false;
        var disc = Primitives.CreateObject(scene, PrimitiveType.Cylinder, "Disc", mark, new Material("StrainMarkDisc") { Color = new Color(0.05f, 0.05f, 0.06f) });
        disc.Transform.LocalScale = new Vector3(1.8f, 0.03f, 1.8f);
        disc.GetComponent<MeshRenderer>()!.CastShadows = false;
        mark.SetActive(false);
        root.AddComponent<RopeStrainMarks>().Mark = mark;
    }

    /// <summary>
    /// Puts the rope's fixed end at <paramref name="rootPosition"/> (world) and its free end on
    /// <paramref name="policeMan"/> at <see cref="HeadOnPoliceMan"/>. Call while the scene is being built, before the
    /// rope is laid out between its ends.
    /// </summary>
    public static void Place(SceneObject rope, Vector3 rootPosition, SceneObject policeMan)
    {
        ArgumentNullException.ThrowIfNull(rope);
        ArgumentNullException.ThrowIfNull(policeMan);
        var ropeRoot = rope.Transform.Find("RopeRoot") ?? throw new ArgumentException($"'{rope.Name}' is not built from the template \"{Name}\": it has no RopeRoot", nameof(rope));
        var ropeHead = rope.Transform.Find("RopeHead") ?? throw new ArgumentException($"'{rope.Name}' is not built from the template \"{Name}\": it has no RopeHead", nameof(rope));
        ropeRoot.Position = rootPosition;
        ropeHead.SetParent(policeMan.Transform, keepWorld: false);
        ropeHead.LocalPosition = HeadOnPoliceMan;
    }
}
