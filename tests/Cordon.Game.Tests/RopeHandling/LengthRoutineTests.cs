/*
 * Pins down the rope's length routine: when it pays out, reels in, tears, recolours the rope and
 * refreshes the collision mesh. Each test builds a RopeRig with a forced strain and moves the
 * thresholds it is not about out of reach. StartLenRope already performs the first step, and each
 * later Tick performs one more, which is why step counts begin at 1 with the call itself. Where a
 * limit is tested exactly, it is set from the measured RopeStrain after the rig is built.
 */
using System.Numerics;
using _Project.Scripts.Rope;
using Cordon.Engine.Physics;
using Cordon.Engine.Rendering;
using Cordon.Engine.Rope;

namespace Cordon.Game.Tests.RopeHandling;

public class LengthRoutineTests
{
    [Fact]
    public void The_allowance_starts_at_StartRopeLen_and_the_shared_material_takes_MinStrainColor()
    {
        var rig = new RopeRig(c =>
        {
            c.StartRopeLen = 13f;
            c.GeneralConfigs.MinStrainColor = Color.Red;
        });

        // Allowance and laid length are separate: 13 may be used, while the rig places root and
        // head only 10 apart.
        Assert.Equal(13f, rig.Handler.RopeAllowance);
        Assert.Equal(10f, rig.Handler.RopeLength, 3);
        Assert.Equal(Color.Red, rig.Actor.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
        Assert.NotNull(rig.Actor.SceneObject.GetComponent<MeshCollider>());
        Assert.False(rig.Handler.IsLengthRoutineRunning);
        Assert.Empty(rig.Scene.Errors);
    }

    [Theory]
    // Offset of ElongationSrain from the measured strain, allowance, whether the step pays out.
    [InlineData(0f, 20f, false)]
    [InlineData(-0.001f, 20f, true)]
    [InlineData(-0.001f, 10f, false)]
    public void The_rope_pays_out_only_above_ElongationSrain_and_below_its_allowance(float offset, float allowance, bool paysOut)
    {
        // Shortening at 1 lies below the forced 1.3 and the tear limits far above it, so only
        // paying out can change the length.
        var rig = new RopeRig(c =>
        {
            c.StartRopeLen = allowance;
            c.GeneralConfigs.ShorteningSrain = 1f;
            c.GeneralConfigs.MinTearStrain = 2.9f;
            c.GeneralConfigs.MaxTearStrain = 3f;
        }, strain: 1.3f);
        float strain = rig.Handler.RopeStrain;
        // The limit is derived from the measured strain, not the nominal 1.3, so offset 0 tests
        // exact equality, which must not pay out.
        rig.Configs.GeneralConfigs.ElongationSrain = strain + offset;
        float rest = rig.Handler.RopeLength;

        rig.StartLenRope();

        // One step of 0.02 s adds speed times strain. In the third case the allowance of 10 is
        // already used up by the rope's 10, so nothing is added despite the strain.
        float expected = paysOut ? rest + (0.02f * rig.Configs.GeneralConfigs.ElongationSpeed * strain) : rest;
        Assert.Equal(expected, rig.Handler.RopeLength, 4);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.001f, false)]
    public void The_rope_tears_at_a_strain_of_at_least_MaxTearStrain(float offset, bool tears)
    {
        var rig = new RopeRig(c =>
        {
            c.GeneralConfigs.ElongationSrain = 3f;
            c.GeneralConfigs.ShorteningSrain = 0.5f;
            c.GeneralConfigs.MinTearStrain = 1.1f;
        }, strain: 1.6f);
        // Offset 0 makes limit and strain equal, which already tears; 0.001 more keeps the rope
        // whole.
        rig.Configs.GeneralConfigs.MaxTearStrain = rig.Handler.RopeStrain + offset;

        rig.StartLenRope();
        rig.Scene.Tick();

        Assert.Equal(tears, rig.Actor.TearingEnabled);
        Assert.Equal(!tears, rig.Handler.RopeCollider!.Enabled);
        Assert.Equal(!tears, rig.Handler.IsLengthRoutineRunning);
        // A tear must finish the game exactly once, as a loss.
        Assert.Equal(tears ? ["loss"] : [], rig.Scene.Finishes.Select(f => f.IsWin ? "win" : "loss"));
        Assert.Equal(tears, rig.Scene.Arbiter.IsGameFinished);
    }

    [Fact]
    public void The_colour_changes_only_above_MinTearStrain_on_the_renderers_own_material()
    {
        var marker = new Color(0f, 1f, 0f, 1f);
        var rig = new RopeRig(c =>
        {
            c.GeneralConfigs.ElongationSrain = 3f;
            c.GeneralConfigs.ShorteningSrain = 0.5f;
            c.GeneralConfigs.MaxTearStrain = 3f;
            c.GeneralConfigs.MinStrainColor = new Color(1f, 0f, 0f, 1f);
            c.GeneralConfigs.MaxStrainColor = new Color(0f, 0f, 1f, 0f);
        }, strain: 1.5f);
        var renderer = rig.Actor.SceneObject.GetComponent<MeshRenderer>()!;
        var shared = renderer.SharedMaterial!;
        float strain = rig.Handler.RopeStrain;

        // At MinTearStrain: not touched.
        rig.Configs.GeneralConfigs.MinTearStrain = strain;
        // Green occurs in neither strain colour, so any write by the routine would show.
        renderer.Material.Color = marker;
        rig.StartLenRope();
        Assert.Equal(marker, renderer.Material.Color);

        // Just above it: almost exactly MinStrainColor.
        rig.Configs.GeneralConfigs.MinTearStrain = strain - 0.0001f;
        // The blend is about 0.0001 / 1.5, under 0.0001, so red, blue and alpha round to
        // MinStrainColor at three decimals.
        rig.Scene.Tick();
        var near = renderer.Material.Color;
        Assert.Equal(1f, near.R, 3);
        Assert.Equal(0f, near.B, 3);
        Assert.Equal(1f, near.A, 3);

        // Halfway between the two strains: halfway between the colours, alpha included; the shared material keeps its colour.
        rig.Configs.GeneralConfigs.MinTearStrain = strain - 0.5f;
        rig.Configs.GeneralConfigs.MaxTearStrain = strain + 0.5f;
        rig.Scene.Tick();
        // The strain is 0.5 above a lower limit that lies 1 below the upper, so the blend is 0.5
        // in each channel that differs.
        var half = renderer.Material.Color;
        Assert.Equal(0.5f, half.R, 3);
        Assert.Equal(0.5f, half.B, 3);
        Assert.Equal(0.5f, half.A, 3);
        Assert.NotSame(shared, renderer.Material);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), shared.Color);

        // Back at or below MinTearStrain: the colour stays.
        rig.Seam.Strain = 0.9f;
        // MinTearStrain now stands near 1.0, so 0.9 is below it, yet above the shortening limit of
        // 0.5, and the rope does not reel in.
        rig.Scene.Tick(3);
        Assert.Equal(half, renderer.Material.Color);
    }

    [Fact]
    public void A_slack_rope_reels_in_at_ShorteningSpeed_while_he_stands_and_stops_at_two()
    {
        var rig = new RopeRig(strain: 0.6f);
        rig.StartLenRope();
        // The call itself reels in one step: 0.02 s at speed 40 is 0.8, leaving 9.2.
        Assert.Equal(10f - (0.02f * 40f), rig.Handler.RopeLength, 3);

        // From 9.2, nine steps of 0.8 reach 2, so the remaining ticks show that the length holds
        // there. The seam keeps the strain at 0.6 throughout, so the rope never stops being slack.
        rig.Scene.Tick(20);

        Assert.Equal(RopeHandler.MinRestLength, rig.Handler.RopeLength, 3);
        Assert.True(rig.Handler.IsLengthRoutineRunning);
    }

    [Fact]
    public void The_collision_mesh_is_refreshed_in_steps_4_7_10_and_again_in_the_4th_step_after_a_restart()
    {
        var rig = new RopeRig();
        var collider = rig.Handler.RopeCollider!;
        var refreshed = new List<int>();
        int version = collider.ShapeVersion;
        void Step(int step)
        {
            // The version is compared with the last one seen, so a refresh is credited to the step
            // in which it happened.
            if (collider.ShapeVersion != version)
            {
                refreshed.Add(step);
                version = collider.ShapeVersion;
            }
        }

        rig.StartLenRope();
        Step(1);
        for (int step = 2; step <= 11; step++)
        {
            rig.Scene.Tick();
            Step(step);
        }
        Assert.Equal([4, 7, 10], refreshed);
        Assert.Same(rig.Actor.SceneObject.GetComponent<MeshFilter>()!.Mesh, collider.SharedMesh);

        refreshed.Clear();
        // A restart must begin the count anew. Had it run on from step 11, the refreshes due at 13
        // and 16 would appear here as steps 2 and 5 instead of 4.
        rig.StartLenRope();
        Step(1);
        for (int step = 2; step <= 5; step++)
        {
            rig.Scene.Tick();
            Step(step);
        }
        Assert.Equal([4], refreshed);
    }

    [Fact]
    public void A_refreshed_collision_mesh_is_the_tube_as_the_frame_before_left_the_rope()
    {
        // Stretched past the strain that pays out, with room to: the rope lengthens every step.
        var rig = new RopeRig(c =>
        {
            c.StartRopeLen = 20f;
            c.GeneralConfigs.ElongationSrain = 1.1f;
            c.GeneralConfigs.ShorteningSrain = 1f;
            c.GeneralConfigs.MinTearStrain = 2.9f;
            c.GeneralConfigs.MaxTearStrain = 3f;
        }, strain: 1.3f);
        var collider = rig.Handler.RopeCollider!;
        int sides = rig.Actor.GetComponent<RopeRenderer>()!.Sides;
        rig.StartLenRope();
        int version = collider.ShapeVersion;
        // ToArray takes a copy, so these positions survive the next tick for comparison.
        var frameBefore = rig.Actor.Positions.ToArray();
        int refreshes = 0;
        for (int step = 2; step <= 11; step++)
        {
            rig.Scene.Tick();
            var now = rig.Actor.Positions.ToArray();
            if (collider.ShapeVersion != version)
            {
                version = collider.ShapeVersion;
                refreshes++;
                // One ring around each particle of the frame before, centred on it (the rope's object is the world's frame).
                Assert.Equal(frameBefore.Length * sides, collider.WorldVertices.Length);
                float movedSince = 0f;
                for (int i = 0; i < frameBefore.Length; i++)
                {
                    var centre = Vector3.Zero;
                    for (int j = 0; j < sides; j++)
                    {
                        // Vertices lie ring after ring, so ring i starts at i * sides, and the
                        // mean of its vertices is its centre.
                        centre += collider.WorldVertices[(i * sides) + j];
                    }
                    centre /= sides;
                    Assert.True(Vector3.Distance(centre, frameBefore[i]) < 1e-4f, $"ring {i} at step {step}: {centre}, the particle was at {frameBefore[i]}");
                    // The particle count may change as the rope pays out, so only indices present
                    // in both frames are compared.
                    if (i < now.Length)
                    {
                        movedSince = MathF.Max(movedSince, Vector3.Distance(now[i], frameBefore[i]));
                    }
                }
                // The rope paid out in this step: the mesh lags it by the frame.
                Assert.True(now.Length != frameBefore.Length || movedSince > 1e-3f, $"the rope did not change at step {step}");
            }
            frameBefore = now;
        }
        // Steps 4, 7 and 10 fall within the loop; without this count the checks above could pass
        // by never running.
        Assert.Equal(3, refreshes);
    }
}
