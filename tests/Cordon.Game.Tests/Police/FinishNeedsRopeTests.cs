using System.Numerics;
using _Project.Scripts.General;
using _Project.Scripts.Levels;
using _Project.Scripts.Rope;
using _Project.Scripts.Ui;
using Cordon.Engine.Preferences;
using Cordon.Game.Tests.Playthrough;
using CameraManComponent = _Project.Scripts.Character.CameraMan.CameraMan;

namespace Cordon.Game.Tests.Police;

public class FinishNeedsRopeTests
{
    [Fact]
    public void The_finish_shows_it_needs_more_rope_then_asks_to_step_out_and_back_in_then_counts()
    {
        // The spare-coil level without its coil, with 14.5 units of rope: less than the finish needs, enough not
        // to come near the tear at the finish.
        var run = new LevelRun(new MemoryPreferences()).Load(5);
        var scene = run.Runtime.Scene;
        run.Rope.AddRope(2.5f);
        scene.FindFirst<RopeCollectable>()!.SceneObject.SetActive(false);
        foreach (var man in scene.FindAll<CameraManComponent>())
        {
            man.SceneObject.SetActive(false);
        }
        var finish = scene.FindFirst<FinishReadiness>()!;
        var meter = scene.FindAll<RopeMeter>(includeInactive: true).Single();

        // Straight east into the zone, and stand there.
        run.Play(new Solution([new SolutionSegment(2.75f, new Vector2(0.995f, 0.09f)), new SolutionSegment(0.5f, Vector2.Zero)]), limitSeconds: 3.3f);

        Assert.True(finish.PoliceManInside, run.Describe());
        Assert.False(finish.IsReady);
        Assert.Equal(CharacterState.Idle, run.PoliceMan.State);
        Assert.True(finish.Light!.Color.R < 0.7f, $"dimmed squares {finish.Light.Color}");
        Assert.Equal(RopeMeter.NeedRopeText, meter.Hint!.Value);
        // All the rope allowed is out, and the fill stops short of the finish's mark.
        Assert.InRange(meter.Filled, 14.4f / 16f, 14.6f / 16f);

        // More rope while he stands in the zone: it pays out, but the finish waits for him to walk in anew.
        run.Rope.AddRope(20f);
        run.Play(new Solution([new SolutionSegment(2f, Vector2.Zero)]), limitSeconds: 2f);

        Assert.True(finish.IsReady && finish.WaitsForReentry, run.Describe());
        Assert.True(finish.Light.Color.R > 0.9f, $"bright squares {finish.Light.Color}");
        Assert.Equal(RopeMeter.ReenterText, meter.Hint.Value);
        Assert.Equal(CharacterState.Idle, run.PoliceMan.State);

        // Out to the west and back in: the rope is tied (the reporters, switched off, decide nothing).
        run.Play(new Solution([new SolutionSegment(0.6f, new Vector2(-1f, 0f)), new SolutionSegment(0.9f, new Vector2(1f, 0f)), new SolutionSegment(0.5f, Vector2.Zero)]), limitSeconds: 2f);

        Assert.Equal(CharacterState.Finish, run.PoliceMan.State);
    }
}
