using System.Numerics;
using Cordon.Engine.Mathematics;
using Cordon.Engine.Physics;
using Cordon.Engine.Rendering;
using Cordon.Engine.Rope;
using Cordon.Engine.SceneGraph;
using _Project.Scripts.General;

namespace _Project.Scripts.Content.Templates;

/// <summary>
/// The street furniture of a level, built from primitive meshes: the ground (asphalt with a pavement border and
/// lane marks), walls and posts (solid, registered with the rope so that it lies against them), the police car that
/// stands at the rope's root, the crime place's outline with its tape, and decorative props. Sized pieces are built
/// by the methods here; the fixed-size ones are object templates too (<see cref="Register"/>), each standing on its
/// origin and facing +z.
/// </summary>
public static class StreetTemplates
{
    public const string PoliceCar = "PoliceCar";

    /// <summary>Template name of each decorative prop kind of the level files.</summary>
    public static string PropName(string kind) => "Prop." + kind;

    private static readonly Color Surroundings = new(0.47f, 0.6f, 0.42f);
    /// <summary>Colour of the street's surface, which the rope lies on.</summary>
    public static readonly Color Asphalt = new(0.34f, 0.35f, 0.38f);
    private static readonly Color Pavement = new(0.7f, 0.68f, 0.63f);
    private static readonly Color Marking = new(0.93f, 0.93f, 0.9f);
    private static readonly Color KerbFace = new(0.58f, 0.57f, 0.55f);
    private static readonly Color KerbTop = new(0.8f, 0.79f, 0.76f);
    private static readonly Color Hedge = new(0.27f, 0.47f, 0.25f);
    private static readonly Color Brick = new(0.66f, 0.4f, 0.32f);
    private static readonly Color WallTop = new(0.78f, 0.74f, 0.7f);
    private static readonly Color PostColor = new(0.2f, 0.22f, 0.26f);
    private static readonly Color PostBand = new(0.95f, 0.78f, 0.12f);
    private static readonly Color TapeYellow = new(1f, 0.85f, 0.1f);
    private static readonly Color TapeDark = new(0.12f, 0.12f, 0.12f);
    private static readonly Color ContourRed = new(0.78f, 0.16f, 0.12f);

    /// <summary>Registers the police car and the props under <see cref="PoliceCar"/> and <see cref="PropName"/>.</summary>
    public static void Register(ObjectTemplates templates)
    {
        ArgumentNullException.ThrowIfNull(templates);
        templates.Register(PoliceCar, BuildPoliceCar);
        templates.Register(PropName("tree"), BuildTree);
        templates.Register(PropName("bench"), BuildBench);
        templates.Register(PropName("cone"), BuildCone);
        templates.Register(PropName("lamp"), BuildLamp);
        templates.Register(PropName("car"), BuildParkedCar);
        templates.Register(PropName("bin"), BuildBin);
    }

    /// <summary>
    /// The ground of <paramref name="size"/> (x, z) centred on the origin: asphalt inside a 1.5-unit pavement border
    /// with a raised kerb, edge lines and dashed lane marks, on a lawn that fills the view around it, with a low hedge
    /// along the near pavement so that the square stands out from its surroundings. Nothing here collides: the level's
    /// border is the game's business.
    /// </summary>
    public static SceneObject BuildGround(Scene scene, Vector2 size)
    {
        var ground = scene.CreateObject("Ground");
        var inner = new Vector2(MathF.Max(size.X - 3f, 1f), MathF.Max(size.Y - 3f, 1f));
        // Three layers, each a frame around the one above it rather than a full sheet under it: the view is seen from
        // above, so a sheet under the street would only be painted over again, and filling the screen three times
        // over is most of what a frame costs on a software renderer. Each frame reaches a little under the layer
        // above, which hides the seam.
        // The blocks around the square, so that the view shows town rather than sky beyond the ground.
        Frame(scene, ground, "Surroundings", -0.03f, new Vector2(SurroundingsSize), size, Surroundings);
        Frame(scene, ground, "Pavement", -0.01f, size, inner, Pavement);
        Primitives.CreatePart(scene, ground, PrimitiveType.Plane, "Asphalt", Vector3.Zero, new Vector3(inner.X / 10f, 1f, inner.Y / 10f), Asphalt);

        // The kerb: a low stone edge where the pavement meets the asphalt, its top a shade lighter than its face.
        const float kerbWidth = 0.22f;
        const float kerbHeight = 0.1f;
        foreach (var (centre, extent) in Edges(inner, kerbWidth / 2f))
        {
            var kerb = Primitives.CreatePart(scene, ground, PrimitiveType.Cube, "Kerb", new Vector3(centre.X, kerbHeight / 2f, centre.Y), new Vector3(extent.X, kerbHeight, extent.Y), KerbFace);
            kerb.GetComponent<MeshRenderer>()!.CastShadows = false;
            Primitives.CreatePart(scene, kerb, PrimitiveType.Cube, "KerbTop", new Vector3(0f, 0.5f, 0f), new Vector3(1f, 0.02f / kerbHeight, 1f), KerbTop).GetComponent<MeshRenderer>()!.CastShadows = false;
        }

        // Solid edge lines a little inside the kerb, and dashes along the middle of the street every 4 units.
        foreach (var (centre, extent) in Edges(inner - new Vector2(1.4f, 1.4f), 0.06f))
        {
            Primitives.CreatePart(scene, ground, PrimitiveType.Cube, "EdgeLine", new Vector3(centre.X, 0.004f, centre.Y), new Vector3(extent.X, 0.008f, extent.Y), Marking).GetComponent<MeshRenderer>()!.CastShadows = false;
        }
        for (float z = -inner.Y / 2f + 2f; z < inner.Y / 2f - 1f; z += 4f)
        {
            Primitives.CreatePart(scene, ground, PrimitiveType.Cube, "Dash", new Vector3(0f, 0.005f, z), new Vector3(0.2f, 0.01f, 1.6f), Marking).GetComponent<MeshRenderer>()!.CastShadows = false;
        }

        // A low hedge just outside the pavement's near edge, where the view shows a band of lawn (at the sides there is
        // hardly any lawn in view, and the far edge lies under the HUD).
        const float hedgeDepth = 0.7f;
        float outerZ = (size.Y / 2f) + (hedgeDepth / 2f) + 0.2f;
        Primitives.CreatePart(scene, ground, PrimitiveType.Cube, "Hedge", new Vector3(0f, 0.3f, -outerZ), new Vector3(size.X + 2.2f, 0.6f, hedgeDepth), Hedge);
        return ground;
    }

    // Width of the lawn around the square, world units: it fills the view beyond the ground.
    private const float SurroundingsSize = 300f;

    // How far a frame reaches under the layer it surrounds, world units.
    private const float FrameOverlap = 0.1f;

    /// <summary>
    /// A flat frame at height <paramref name="y"/> centred on the origin: a rectangle of <paramref name="outer"/> size
    /// without the middle <paramref name="hole"/>, less the overlap, as four planes (the long sides at the far and
    /// near ends, the short ones between them) that cast no shadow.
    /// </summary>
    private static void Frame(Scene scene, SceneObject parent, string name, float y, Vector2 outer, Vector2 hole, Color color)
    {
        float holeX = MathF.Max((hole.X / 2f) - FrameOverlap, 0f);
        float holeZ = MathF.Max((hole.Y / 2f) - FrameOverlap, 0f);
        float outerX = outer.X / 2f;
        float outerZ = outer.Y / 2f;
        float endDepth = outerZ - holeZ;
        float sideWidth = outerX - holeX;
        Span<(Vector2 Centre, Vector2 Size)> parts =
        [
            (new Vector2(0f, (outerZ + holeZ) / 2f), new Vector2(outer.X, endDepth)),
            (new Vector2(0f, -(outerZ + holeZ) / 2f), new Vector2(outer.X, endDepth)),
            (new Vector2((outerX + holeX) / 2f, 0f), new Vector2(sideWidth, 2f * holeZ)),
            (new Vector2(-(outerX + holeX) / 2f, 0f), new Vector2(sideWidth, 2f * holeZ)),
        ];
        foreach (var (centre, extent) in parts)
        {
            if (extent.X <= 0f || extent.Y <= 0f)
            {
                continue;
            }
            var part = Primitives.CreatePart(scene, parent, PrimitiveType.Plane, name, new Vector3(centre.X, y, centre.Y), new Vector3(extent.X / 10f, 1f, extent.Y / 10f), color);
            part.GetComponent<MeshRenderer>()!.CastShadows = false;
        }
    }

    // The four edges of a rectangle of size inner centred on the origin, as strips of half-width halfWidth lying on
    // its border: (centre, size) on the ground, the long sides running the full depth and the short ones between them.
    private static (Vector2 Centre, Vector2 Size)[] Edges(Vector2 inner, float halfWidth)
    {
        float x = inner.X / 2f;
        float z = inner.Y / 2f;
        float w = halfWidth * 2f;
        return
        [
            (new Vector2(-x, 0f), new Vector2(w, inner.Y + w)),
            (new Vector2(x, 0f), new Vector2(w, inner.Y + w)),
            (new Vector2(0f, -z), new Vector2(inner.X - w, w)),
            (new Vector2(0f, z), new Vector2(inner.X - w, w)),
        ];
    }

    /// <summary>Thickness and height of the invisible border around the ground, world units.</summary>
    public const float BorderThickness = 2f;
    public const float BorderHeight = 4f;

    /// <summary>
    /// The invisible border that keeps the policeman on the ground of <paramref name="size"/> (x, z, centred on the
    /// origin): four solid boxes just outside its edges, without a renderer, on the default layer (his mover collides
    /// with it; the reporters' probes look only for the rope) and not registered with the rope, which lies where the
    /// physics takes it.
    /// </summary>
    public static SceneObject BuildBorder(Scene scene, Vector2 size)
    {
        var border = scene.CreateObject("Border");
        float halfX = size.X / 2f;
        float halfZ = size.Y / 2f;
        float t = BorderThickness;
        BorderSide(scene, border, "North", new Vector3(0f, BorderHeight / 2f, halfZ + (t / 2f)), new Vector3(size.X + (2f * t), BorderHeight, t));
        BorderSide(scene, border, "South", new Vector3(0f, BorderHeight / 2f, -halfZ - (t / 2f)), new Vector3(size.X + (2f * t), BorderHeight, t));
        BorderSide(scene, border, "East", new Vector3(halfX + (t / 2f), BorderHeight / 2f, 0f), new Vector3(t, BorderHeight, size.Y));
        BorderSide(scene, border, "West", new Vector3(-halfX - (t / 2f), BorderHeight / 2f, 0f), new Vector3(t, BorderHeight, size.Y));
        return border;
    }

    private static void BorderSide(Scene scene, SceneObject parent, string name, Vector3 center, Vector3 size)
    {
        var side = scene.CreateObject(name, parent);
        side.Transform.Position = center;
        side.AddComponent(new BoxCollider { Size = size });
    }

    /// <summary>A solid wall: a box of <paramref name="size"/> (x, z) and <paramref name="height"/> standing on the ground at <paramref name="center"/>.</summary>
    public static SceneObject BuildWall(Scene scene, string name, Vector2 center, Vector2 size, float height)
    {
        var wall = Primitives.CreatePart(scene, null, PrimitiveType.Cube, name, new Vector3(center.X, height / 2f, center.Y), new Vector3(size.X, height, size.Y), Brick);
        Primitives.CreatePart(scene, wall, PrimitiveType.Cube, "Coping", new Vector3(0f, 0.5f, 0f), new Vector3(1.04f, 0.08f / height, 1.04f), WallTop);
        var collider = wall.AddComponent(new BoxCollider { Size = Vector3.One });
        wall.AddComponent(new RopeCollider { Collider = collider });
        return wall;
    }

    /// <summary>A post of <paramref name="radius"/>, 1.2 units high, solid and registered with the rope.</summary>
    public static SceneObject BuildPost(Scene scene, string name, Vector2 position, float radius)
    {
        const float height = 1.2f;
        var post = scene.CreateObject(name);
        post.Transform.Position = new Vector3(position.X, 0f, position.Y);
        Primitives.CreatePart(scene, post, PrimitiveType.Cylinder, "Pole", new Vector3(0f, height / 2f, 0f), new Vector3(radius * 2f, height / 2f, radius * 2f), PostColor);
        Primitives.CreatePart(scene, post, PrimitiveType.Cylinder, "Band", new Vector3(0f, height * 0.8f, 0f), new Vector3(radius * 2.05f, 0.06f, radius * 2.05f), PostBand);
        Primitives.CreatePart(scene, post, PrimitiveType.Sphere, "Cap", new Vector3(0f, height, 0f), new Vector3(radius * 2f, radius * 1.2f, radius * 2f), PostColor);
        // Taller than the pole so that a rope lifted over it still meets it.
        var collider = post.AddComponent(new CapsuleCollider { Radius = radius, Height = height + (2f * radius), Center = new Vector3(0f, height / 2f, 0f) });
        post.AddComponent(new RopeCollider { Collider = collider, Friction = 0.2f });
        return post;
    }

    /// <summary>
    /// The crime place's look under <paramref name="place"/> (whose position is the centre): a red oval outline of
    /// half-extents <paramref name="contour"/>, an outline of the victim, and police tape on short posts around it.
    /// Returns the contour object (the crime contour the camera men face). All but the tape, which rocks in the wind,
    /// is marked as <see cref="StaticGeometry"/>.
    /// </summary>
    public static SceneObject BuildCrimeOutline(SceneObject place, Vector2 contour)
    {
        var scene = place.Scene;
        var centre = place.Transform.Position;
        var area = Primitives.CreatePart(scene, place, PrimitiveType.Cylinder, "CrimeContour", new Vector3(0f, 0.01f, 0f), new Vector3(contour.X * 2f, 0.01f, contour.Y * 2f), ContourRed);
        area.Transform.Position = centre + new Vector3(0f, 0.01f, 0f);
        var inner = Primitives.CreatePart(scene, place, PrimitiveType.Cylinder, "Inner", new Vector3(0f, 0.015f, 0f), new Vector3((contour.X * 2f) - 0.3f, 0.01f, (contour.Y * 2f) - 0.3f), new Color(0.42f, 0.4f, 0.4f));
        var body = Primitives.CreatePart(scene, place, PrimitiveType.Capsule, "Victim", new Vector3(0f, 0.15f, 0f), new Vector3(0.5f, 0.75f, 0.3f), new Color(0.25f, 0.25f, 0.3f));
        body.Transform.LocalRotation = Rotations.Euler(90f, 25f, 0f);
        area.AddComponent<StaticGeometry>();
        inner.AddComponent<StaticGeometry>();
        body.AddComponent<StaticGeometry>();

        const int posts = 10;
        var points = new Vector3[posts];
        for (int i = 0; i < posts; i++)
        {
            float angle = i * MathF.Tau / posts;
            points[i] = new Vector3(MathF.Cos(angle) * contour.X, 0f, MathF.Sin(angle) * contour.Y);
            Primitives.CreatePart(scene, place, PrimitiveType.Cylinder, "TapePost", points[i] + new Vector3(0f, 0.45f, 0f), new Vector3(0.1f, 0.45f, 0.1f), TapeDark).AddComponent<StaticGeometry>();
        }
        // The tape pieces hang from a ring of their own that rocks them in the wind.
        var ring = scene.CreateObject("TapeRing", place);
        ring.AddComponent<TapeFlutter>();
        for (int i = 0; i < posts; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % posts];
            var middle = (a + b) / 2f;
            var along = b - a;
            var tape = Primitives.CreatePart(scene, ring, PrimitiveType.Cube, "Tape", middle + new Vector3(0f, 0.8f, 0f), new Vector3(0.04f, 0.14f, StableMath.Length(along)), i % 2 == 0 ? TapeYellow : TapeDark);
            tape.Transform.LocalRotation = Rotations.Yaw(MathF.Atan2(along.X, along.Z) * 180f / MathF.PI);
        }
        return area;
    }

    private static void BuildPoliceCar(SceneObject root)
    {
        var scene = root.Scene;
        var white = new Color(0.96f, 0.96f, 0.97f);
        var blue = new Color(0.12f, 0.26f, 0.66f);
        Primitives.CreatePart(scene, root, PrimitiveType.Cube, "Body", new Vector3(0f, 0.55f, 0f), new Vector3(1.9f, 0.7f, 4.2f), white);
        Primitives.CreatePart(scene, root, PrimitiveType.Cube, "Stripe", new Vector3(0f, 0.6f, 0f), new Vector3(1.92f, 0.22f, 4.0f), blue);
        Primitives.CreatePart(scene, root, PrimitiveType.Cube, "Cabin", new Vector3(0f, 1.15f, -0.2f), new Vector3(1.7f, 0.55f, 2.2f), new Color(0.55f, 0.7f, 0.82f));
        Primitives.CreatePart(scene, root, PrimitiveType.Cube, "LightRed", new Vector3(-0.3f, 1.5f, -0.2f), new Vector3(0.5f, 0.16f, 0.3f), new Color(0.95f, 0.12f, 0.1f));
        Primitives.CreatePart(scene, root, PrimitiveType.Cube, "LightBlue", new Vector3(0.3f, 1.5f, -0.2f), new Vector3(0.5f, 0.16f, 0.3f), new Color(0.1f, 0.35f, 1f));
        foreach (var (x, z) in new[] { (-0.95f, 1.35f), (0.95f, 1.35f), (-0.95f, -1.35f), (0.95f, -1.35f) })
        {
            var wheel = Primitives.CreatePart(scene, root, PrimitiveType.Cylinder, "Wheel", new Vector3(x, 0.35f, z), new Vector3(0.7f, 0.12f, 0.7f), new Color(0.1f, 0.1f, 0.1f));
            wheel.Transform.LocalRotation = Rotations.Euler(0f, 0f, 90f);
        }
        root.AddComponent(new BoxCollider { Size = new Vector3(1.9f, 1.6f, 4.2f), Center = new Vector3(0f, 0.8f, 0f) });
    }

    private static void BuildTree(SceneObject root)
    {
        var scene = root.Scene;
        Primitives.CreatePart(scene, root, PrimitiveType.Cylinder, "Trunk", new Vector3(0f, 0.9f, 0f), new Vector3(0.35f, 0.9f, 0.35f), new Color(0.45f, 0.3f, 0.18f));
        Primitives.CreatePart(scene, root, PrimitiveType.Sphere, "Crown", new Vector3(0f, 2.4f, 0f), new Vector3(2.2f, 2f, 2.2f), new Color(0.3f, 0.58f, 0.28f));
        root.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 2f, Center = new Vector3(0f, 1f, 0f) });
    }

    private static void BuildBench(SceneObject root)
    {
        var scene = root.Scene;
        var wood = new Color(0.62f, 0.42f, 0.24f);
        Primitives.CreatePart(scene, root, PrimitiveType.Cube, "Seat", new Vector3(0f, 0.45f, 0f), new Vector3(1.8f, 0.08f, 0.5f), wood);
        Primitives.CreatePart(scene, root, PrimitiveType.Cube, "Back", new Vector3(0f, 0.8f, -0.22f), new Vector3(1.8f, 0.4f, 0.06f), wood);
        Primitives.CreatePart(scene, root, PrimitiveType.Cube, "LegLeft", new Vector3(-0.8f, 0.22f, 0f), new Vector3(0.08f, 0.45f, 0.45f), PostColor);
        Primitives.CreatePart(scene, root, PrimitiveType.Cube, "LegRight", new Vector3(0.8f, 0.22f, 0f), new Vector3(0.08f, 0.45f, 0.45f), PostColor);
    }

    private static void BuildCone(SceneObject root)
    {
        var scene = root.Scene;
        var orange = new Color(1f, 0.5f, 0.1f);
        Primitives.CreatePart(scene, root, PrimitiveType.Cube, "Foot", new Vector3(0f, 0.03f, 0f), new Vector3(0.5f, 0.06f, 0.5f), orange);
        Primitives.CreatePart(scene, root, PrimitiveType.Cylinder, "Lower", new Vector3(0f, 0.2f, 0f), new Vector3(0.34f, 0.15f, 0.34f), orange);
        Primitives.CreatePart(scene, root, PrimitiveType.Cylinder, "Stripe", new Vector3(0f, 0.42f, 0f), new Vector3(0.24f, 0.07f, 0.24f), Marking);
        Primitives.CreatePart(scene, root, PrimitiveType.Cylinder, "Top", new Vector3(0f, 0.58f, 0f), new Vector3(0.14f, 0.09f, 0.14f), orange);
    }

    private static void BuildLamp(SceneObject root)
    {
        var scene = root.Scene;
        Primitives.CreatePart(scene, root, PrimitiveType.Cylinder, "Pole", new Vector3(0f, 1.8f, 0f), new Vector3(0.14f, 1.8f, 0.14f), PostColor);
        Primitives.CreatePart(scene, root, PrimitiveType.Cube, "Arm", new Vector3(0f, 3.55f, 0.35f), new Vector3(0.1f, 0.1f, 0.8f), PostColor);
        Primitives.CreatePart(scene, root, PrimitiveType.Sphere, "Light", new Vector3(0f, 3.4f, 0.7f), new Vector3(0.35f, 0.25f, 0.35f), new Color(1f, 0.95f, 0.7f));
    }

    private static void BuildParkedCar(SceneObject root)
    {
        var scene = root.Scene;
        var paint = new Color(0.75f, 0.2f, 0.22f);
        Primitives.CreatePart(scene, root, PrimitiveType.Cube, "Body", new Vector3(0f, 0.55f, 0f), new Vector3(1.8f, 0.7f, 4f), paint);
        Primitives.CreatePart(scene, root, PrimitiveType.Cube, "Cabin", new Vector3(0f, 1.12f, -0.2f), new Vector3(1.6f, 0.5f, 2f), new Color(0.55f, 0.68f, 0.78f));
        root.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 1.4f, 4f), Center = new Vector3(0f, 0.7f, 0f) });
    }

    private static void BuildBin(SceneObject root)
    {
        var scene = root.Scene;
        Primitives.CreatePart(scene, root, PrimitiveType.Cylinder, "Bin", new Vector3(0f, 0.45f, 0f), new Vector3(0.55f, 0.45f, 0.55f), new Color(0.22f, 0.45f, 0.3f));
        Primitives.CreatePart(scene, root, PrimitiveType.Cylinder, "Lid", new Vector3(0f, 0.92f, 0f), new Vector3(0.6f, 0.03f, 0.6f), PostColor);
    }
}
