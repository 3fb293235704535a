/*
 * Sets up a runtime holding a solver, one rope and its two end objects, and gives tests the means
 * to add colliders, advance time and read the rope's height. Create wires everything in a fixed
 * order and hands the parts to the private constructor. Tests then move Start and End, or a
 * collider's transform, between ticks or from the callback of Run.
 */
using System.Numerics;
using Cordon.Engine.Core;
using Cordon.Engine.Physics;
using Cordon.Engine.Rope;
using Cordon.Engine.SceneGraph;

namespace Cordon.Engine.Tests.Rope;

/// <summary>A small headless scene: a solver object with one rope between two end objects, plus registered colliders.</summary>
internal sealed class RopeScene
{
    private RopeScene(GameRuntime runtime, RopeSolver solver, RopeActor rope, Transform start, Transform end)
    {
        Runtime = runtime;
        Solver = solver;
        Rope = rope;
        Start = start;
        End = end;
    }

    public GameRuntime Runtime { get; }

    public RopeSolver Solver { get; }

    public RopeActor Rope { get; }

    public Transform Start { get; }

    public Transform End { get; }

    /// <summary>
    /// The end objects are created even when attachStart or attachEnd is false; only the rope's
    /// reference to them is left null. Start and End are therefore never null, but moving a
    /// detached one does not pull the rope through an attachment.
    /// </summary>
    public static RopeScene Create(Vector3 start, Vector3 end, float length = 0f, int pool = 200, float spacing = 0.1f, bool attachStart = true, bool attachEnd = true, Action<SceneObject>? beforeRope = null)
    {
        var runtime = new GameRuntime();
        var scene = runtime.Scene;
        var solverObject = scene.CreateObject("Solver");
        var solver = solverObject.AddComponent<RopeSolver>();
        var startObject = scene.CreateObject("Root");
        startObject.Transform.Position = start;
        var endObject = scene.CreateObject("Head");
        endObject.Transform.Position = end;
        // The rope object is a child of the solver's object.
        var ropeObject = scene.CreateObject("Rope", solverObject);
        ropeObject.Transform.Position = start;
        ropeObject.Transform.LookAt(end);
        // Runs after the object is placed and turned, so a pose set here wins, and before the
        // actor is added, so components such as a cursor are already present when the rope
        // arrives.
        beforeRope?.Invoke(ropeObject);
        var rope = ropeObject.AddComponent(new RopeActor
        {
            PoolSize = pool,
            Spacing = spacing,
            InitialLength = length,
            StartAttachment = attachStart ? startObject.Transform : null,
            EndAttachment = attachEnd ? endObject.Transform : null,
        });
        return new RopeScene(runtime, solver, rope, startObject.Transform, endObject.Transform);
    }

    /// <summary>
    /// The returned component carries the Index that contacts are compared with.
    /// </summary>
    public RopeCollider AddCapsule(string name, Vector3 center, float radius, float height, string tag = "Untagged")
    {
        var obj = Runtime.Scene.CreateObject(name);
        obj.Tag = tag;
        obj.Transform.Position = center;
        obj.AddComponent(new CapsuleCollider { Radius = radius, Height = height });
        return obj.AddComponent<RopeCollider>();
    }

    public RopeCollider AddBox(string name, Vector3 center, Vector3 size)
    {
        var obj = Runtime.Scene.CreateObject(name);
        obj.Transform.Position = center;
        obj.AddComponent(new BoxCollider { Size = size });
        return obj.AddComponent<RopeCollider>();
    }

    /// <summary>Runs <paramref name="frames"/> frames of one fixed step each, calling <paramref name="beforeFrame"/> with the frame number first.</summary>
    public void Run(int frames, Action<int>? beforeFrame = null, float dt = 0.02f)
    {
        for (int f = 0; f < frames; f++)
        {
            // Called before the tick, so a position set for frame f is in place when that frame is
            // simulated.
            beforeFrame?.Invoke(f);
            Runtime.Tick(dt);
        }
    }

    public float LowestY()
    {
        // Without particles the starting value itself is returned; HighestY does the same with
        // MinValue.
        float min = float.MaxValue;
        foreach (var p in Rope.Positions)
        {
            min = MathF.Min(min, p.Y);
        }
        return min;
    }

    public float HighestY()
    {
        float max = float.MinValue;
        foreach (var p in Rope.Positions)
        {
            max = MathF.Max(max, p.Y);
        }
        return max;
    }
}
