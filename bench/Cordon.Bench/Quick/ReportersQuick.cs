/*
 * Measures what a scene tick costs with 20 camera men in their run state, as bytes allocated per
 * frame and nanoseconds per man. Run loads a scene laid out by Build, ticks once, switches the men
 * to the run state, warms up, then makes two separate passes of 3,000 ticks, one for allocation
 * and one for time. The template has to be registered before the scene loads, because Build
 * instantiates the men from it by name.
 */
using System.Diagnostics;
using System.Numerics;
using _Project.Scripts.Character.CameraMan;
using _Project.Scripts.Content.Templates;
using _Project.Scripts.General;
using _Project.Scripts.System;
using Cordon.Engine.Core;
using Cordon.Engine.Physics;
using Cordon.Engine.Rope;
using Cordon.Engine.SceneGraph;
using Template.Scripts.DI;
using Template.Scripts.RuntimeUtils;
using Configs = _Project.Scripts.System.Configs;

namespace Cordon.Bench.Quick;

/// <summary>
/// Camera men running: 20 camera men in "Run", each frame moving, turning and sweeping his forward probe through a
/// field of 40 colliders on the layer "Rope" that the probes never reach, at 50 frames per second.
/// </summary>
public sealed class ReportersQuick : IQuickMeasure
{
    private const int Men = 20;
    private const int Frames = 3000;
    private const float FrameTime = 0.02f;

    public string Area => "reporters";

    public void Run(MetricSink sink)
    {
        var runtime = new GameRuntime();
        CameraManTemplate.Register(runtime.Templates);
        runtime.LoadScene(new SceneDefinition("Bench", Build));
        runtime.Tick(FrameTime);
        foreach (var man in runtime.Scene.FindAll<CameraMan>())
        {
            man.StateMachine!.SetState(CameraMan.RunName);
        }
        // These 100 ticks, 2 s of scene time, keep the change of state and the costs of first use
        // out of both figures.
        for (int i = 0; i < 100; i++)
        {
            runtime.Tick(FrameTime);
        }

        long bytes = Measure.AllocatedBytes(() =>
        {
            for (int i = 0; i < Frames; i++)
            {
                runtime.Tick(FrameTime);
            }
        });
        sink.Report("reporters.tick_alloc_bytes_per_frame", (double)bytes / Frames, "bytes");

        var times = new double[Frames];
        for (int i = 0; i < Frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            runtime.Tick(FrameTime);
            // Timestamp units become nanoseconds here. A tick of 50,000 ns would be reported as
            // 50,000 / 20 = 2,500 ns per man.
            times[i] = (Stopwatch.GetTimestamp() - start) * (1e9 / Stopwatch.Frequency);
        }
        sink.Report("reporters.tick_ns_per_camera_man", Measure.Median(times) / Men, "ns");
    }

    private static void Build(Scene scene)
    {
        var system = scene.CreateObject("System");
        system.AddComponent<MonoDI>();
        system.AddComponent<WaitSystem>();
        system.AddComponent<Configs>();
        system.AddComponent<LevelHelper>();

        var placeObject = scene.CreateObject("CrimePlace");
        placeObject.Transform.Position = new Vector3(0f, 0f, 1000f);
        var place = placeObject.AddComponent<CrimePlace>();
        place.CrimeContour = placeObject.Transform;
        place.Positions.Add(placeObject.Transform);
        scene.CreateObject("CrimePlaces").AddComponent<CrimePlaceSystem>().CrimePlaces.Add(place);

        int rope = scene.Runtime.Layers.Require("Rope");
        for (int i = 0; i < 40; i++)
        {
            var post = scene.CreateObject($"Post {i}");
            post.Layer = rope;
            // Eight columns and five rows, 6 apart: post 9 is in column 1, row 1, so x = 6 − 21 +
            // 3 = −12 and z = 6 + 5 = 11. The shift by 3 puts the posts midway between the men's
            // columns.
            post.Transform.Position = new Vector3((i % 8 * 6f) - 21f, 0.5f, (i / 8 * 6f) + 5f) + new Vector3(3f, 0f, 0f);
            post.AddComponent(new BoxCollider { Size = new Vector3(0.2f, 1f, 0.2f) });
            post.AddComponent(new RopeActor { PoolSize = 2 });
        }
        for (int i = 0; i < Men; i++)
        {
            var man = scene.Runtime.Templates.Instantiate(scene, CameraManTemplate.Name);
            // Lanes between the posts, far enough from them that no probe reaches one.
            man.Transform.Position = new Vector3((i % 8 * 6f) - 21f, 0f, -40f - (i / 8 * 3f));
            man.GetComponent<CameraMan>()!.InitialCameraManSpeed = 0.2f;
        }
    }
}
