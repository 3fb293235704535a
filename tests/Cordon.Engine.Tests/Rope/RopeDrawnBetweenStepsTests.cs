/*
 * Checks that a rope drawn between two fixed steps is blended from the last two simulated states,
 * and that drawing it has no effect on the simulation. Swinging builds a sagging rope, with or
 * without a RopeRenderer. One test picks frame times that stop halfway between steps and compares
 * the drawn points with saved positions; the other plays a drawn and an undrawn rope side by side.
 */
using System.Numerics;
using Cordon.Engine.Mathematics;
using Cordon.Engine.Rendering;
using Cordon.Engine.Rope;

namespace Cordon.Engine.Tests.Rope;

public class RopeDrawnBetweenStepsTests
{
    private static RopeScene Swinging(bool drawn)
    {
        // A length of 3 between ends 2.5 apart leaves slack, so the rope falls and swings once it
        // is run.
        var scene = RopeScene.Create(new Vector3(-1f, 2f, 0f), new Vector3(1.5f, 2f, 0f), length: 3f);
        if (drawn)
        {
            scene.Rope.SceneObject.AddComponent(new RopeRenderer { TubeRadius = 0.05f, Sides = 6 });
        }
        return scene;
    }

    [Fact]
    public void Between_two_steps_the_rope_is_drawn_that_share_of_the_way_and_its_ends_on_what_holds_them_now()
    {
        var scene = Swinging(drawn: true);
        // 100 frames a second: a fixed step every other frame.
        scene.Run(11, dt: 0.01f);
        // Eleven frames of 0.01 s make 0.11 s: five steps of 0.02 s and half of a sixth. The next
        // frame completes that step, so before and after are neighbouring states.
        Assert.Equal(0.5f, scene.Runtime.Time.FixedStepFraction, 4);
        var before = scene.Rope.Positions.ToArray();
        scene.Run(1, dt: 0.01f);
        Assert.Equal(0f, scene.Runtime.Time.FixedStepFraction, 4);
        var after = scene.Rope.Positions.ToArray();
        // The holder moves every frame; this frame makes no step.
        scene.End.Position += new Vector3(0f, 0.1f, 0f);
        scene.Run(1, dt: 0.01f);
        Assert.Equal(after, scene.Rope.Positions.ToArray());

        var drawn = new Vector3[scene.Rope.ParticleCount];
        scene.Rope.GetDrawnPositions(drawn, scene.Runtime.Time.FixedStepFraction);

        int middle = drawn.Length / 2;
        // Without movement between the two states, the blend would equal both of them and the
        // checks below would prove nothing.
        Assert.NotEqual(before[middle], after[middle]);
        Assert.Equal(StableMath.Lerp(before[middle], after[middle], 0.5f), drawn[middle]);
        for (int i = 1; i < drawn.Length - 1; i++)
        {
            Assert.Equal(StableMath.Lerp(before[i], after[i], 0.5f), drawn[i]);
        }
        Assert.Equal(scene.End.Position, drawn[^1]);
        Assert.Equal(scene.Start.Position, drawn[0]);
        // The filter draws that tube; the shape keeps the simulated particles.
        var renderer = scene.Rope.GetComponent<RopeRenderer>()!;
        var filter = scene.Rope.GetComponent<MeshFilter>()!;
        Assert.Same(renderer.Mesh, filter.Mesh);
        Assert.Same(renderer.DrawMesh, filter.DrawMesh);
        // Mesh is built from the simulated particles and DrawMesh from the blended ones, so they
        // differ while the rope moves.
        Assert.NotEqual(renderer.Mesh.Vertices[middle * 6], renderer.DrawMesh.Vertices[middle * 6]);
    }

    [Fact]
    public void Drawing_between_steps_leaves_the_simulation_bit_for_bit_as_it_is_without_it()
    {
        var plain = Swinging(drawn: false);
        var drawn = Swinging(drawn: true);
        var a = new List<Vector3>();
        var b = new List<Vector3>();
        for (int frame = 0; frame < 90; frame++)
        {
            // An uneven frame time, as a window's is.
            float dt = frame % 3 == 0 ? 0.013f : 0.017f;
            // Three frames last 0.047 s against a step of 0.02 s, so the fraction drawn keeps
            // changing and some frames make no step at all.
            plain.Run(1, dt: dt);
            drawn.Run(1, dt: dt);
            a.AddRange(plain.Rope.Positions.ToArray());
            b.AddRange(drawn.Rope.Positions.ToArray());
        }
        Assert.Equal(a, b);
    }
}
