/*
 * Gives each physics test its own runtime and short calls that fill its scene. Each builder
 * creates an object, places it, adds a collider or mover, sets its shape and returns that
 * component, through which the test reaches the object. Tests then query World directly or advance
 * time with Step. ContactRecorder is a behaviour to be added to an object whose trigger contacts a
 * test wants to read.
 */
using System.Numerics;
using Cordon.Engine.Core;
using Cordon.Engine.Physics;
using Cordon.Engine.Rendering;
using Cordon.Engine.SceneGraph;

namespace Cordon.Engine.Tests.Physics;

/// <summary>A runtime with helpers that build collider objects in its (empty) scene.</summary>
internal sealed class PhysicsFixture
{
    public GameRuntime Runtime { get; } = new();

    /// <summary>
    /// Looked up from the runtime on each read, so the fixture keeps no second reference to it.
    /// </summary>
    public PhysicsWorld World => PhysicsWorld.Of(Runtime);

    public Scene Scene => Runtime.Scene;

    /// <summary>
    /// Position is the centre and size the full edge lengths: a box at z = 2.5 with depth 1 has its
    /// near face at z = 2.
    /// </summary>
    public BoxCollider Box(Vector3 position, Vector3 size, int layer = 0, bool trigger = false, string name = "box")
    {
        var obj = Scene.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public SphereCollider Sphere(Vector3 position, float radius, int layer = 0, bool trigger = false, string name = "sphere")
    {
        var obj = Scene.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        return sphere;
    }

    public CapsuleCollider Capsule(Vector3 position, float radius, float height, int layer = 0, bool trigger = false, string name = "capsule")
    {
        var obj = Scene.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        capsule.IsTrigger = trigger;
        return capsule;
    }

    /// <summary>A mesh collider holding a square of two triangles in the plane z = 0, side 2·<paramref name="half"/>, around the object.</summary>
    public MeshCollider Quad(Vector3 position, float half, int layer = 0, bool trigger = false, string name = "quad")
    {
        var obj = Scene.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        var mesh = QuadMesh(half);
        var collider = obj.AddComponent<MeshCollider>();
        collider.IsTrigger = trigger;
        collider.SharedMesh = mesh;
        return collider;
    }

    /// <summary>
    /// Static, so that a test can have the mesh without a fixture or a collider.
    /// </summary>
    public static Mesh QuadMesh(float half)
    {
        var mesh = new Mesh("quad");
        // Corners run counter-clockwise seen from +z, and both triangles share the diagonal from
        // corner 0 to corner 2. A half of 3 gives corners at -3 and 3.
        mesh.Set([new(-half, -half, 0), new(half, -half, 0), new(half, half, 0), new(-half, half, 0)], [0, 1, 2, 0, 2, 3]);
        return mesh;
    }

    /// <summary>
    /// Position is the middle of the capsule, so with the default height of 2 a mover standing on a
    /// floor at y = 0 belongs at y = 1.
    /// </summary>
    public CharacterMover Mover(Vector3 position, float radius = 0.5f, float height = 2f, string name = "mover")
    {
        var obj = Scene.CreateObject(name);
        obj.Transform.Position = position;
        var mover = obj.AddComponent<CharacterMover>();
        mover.Radius = radius;
        mover.Height = height;
        return mover;
    }

    /// <summary>One frame of exactly one fixed step.</summary>
    public void Step() => Runtime.Tick(Runtime.Time.FixedDeltaTime);
}

/// <summary>Records the trigger contacts its object receives.</summary>
internal sealed class ContactRecorder : Behaviour
{
    /// <summary>
    /// Filled in the order of the calls and not cleared here, so contacts from several steps add
    /// up, and a collider reported twice appears twice.
    /// </summary>
    public List<Collider> Contacts { get; } = [];

    protected internal override void OnTriggerContact(Collider other) => Contacts.Add(other);
}
