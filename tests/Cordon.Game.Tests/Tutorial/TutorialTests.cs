/*
 * Checks the tutorial hint, the rope guide and the hold on the camera men in a small scene made in
 * code. Each test takes a fresh scene with its own in-memory preferences from Build, starts the
 * level, moves time on with Tick and works the pointer through Press. What happened is then read
 * from the hint's view, the men's speeds, the guide's material and the stored tutorial key.
 */
using System.Numerics;
using _Project.Scripts.Content.Templates;
using _Project.Scripts.General;
using _Project.Scripts.Ui;
using Cordon.Engine.Preferences;
using Cordon.Engine.Rendering;
using Cordon.Game.Tests.Police;
using Template.Scripts.Levels;
using CameraManComponent = _Project.Scripts.Character.CameraMan.CameraMan;

namespace Cordon.Game.Tests.Tutorial;

public class TutorialTests
{
    /// <summary>
    /// Guide is null exactly when the scene was built without one, so tests that ask for a guide
    /// may use it with a null-forgiving mark.
    /// </summary>
    private sealed record Level(PlayScene Play, ClickTutorialUi Hint, TutorialRope? Guide, List<CameraManComponent> Men);

    /// <summary>
    /// A null stored value leaves the tutorial key absent, which is not the same as storing 0: the
    /// first-play tests check HasKey as well as the number.
    /// </summary>
    private static Level Build(bool withGuide, int? stored = null, float frameTime = 0.02f)
    {
        var preferences = new MemoryPreferences();
        if (stored is { } value)
        {
            preferences.SetInt(ClickTutorialUi.TutorialPrefsId, value);
        }
        var men = new List<CameraManComponent>();
        var play = new PlayScene(frameTime, preferences)
        {
            Build = s =>
            {
                s.Runtime.Templates.Instantiate(s, GameUiTemplate.TutorialName);
                if (withGuide)
                {
                    s.Runtime.Templates.Instantiate(s, LevelPropTemplates.RopeGuide);
                }
                WalkScene.CrimePlace(s, new Vector3(0f, 0f, 20f));
                foreach (float x in new[] { -4f, 4f })
                {
                    var man = WalkScene.IdleCameraMan(s, new Vector3(x, 0f, 10f));
                    // 1.3 is neither the 0 of a held man nor the two of a released one, so an
                    // untouched speed can be told from both.
                    man.InitialCameraManSpeed = 1.3f;
                    men.Add(man);
                }
            },
        }.Load();
        return new Level(play, play.Find<ClickTutorialUi>(), withGuide ? play.Find<TutorialRope>() : null, men);
    }

    /// <summary>
    /// Sets the pointer's state only; a Tick has to follow before the hint is checked. The point is
    /// fixed because these tests need a press, not a place.
    /// </summary>
    private static void Press(PlayScene play, bool down) => play.Runtime.Input.SetPointer(new Vector2(270f, 480f), down);

    [Fact]
    public void With_the_tutorial_done_a_level_start_shows_nothing_and_leaves_the_speeds_as_authored()
    {
        var level = Build(withGuide: true, stored: 1);
        level.Play.StartLevel();
        level.Play.Tick(5);
        Press(level.Play, true);
        level.Play.Tick(5);

        Assert.False(level.Hint.View!.ActiveSelf);
        Assert.False(level.Hint.IsActive);
        Assert.False(level.Guide!.Child!.ActiveSelf);
        Assert.All(level.Men, m => Assert.Equal(1.3f, m.InitialCameraManSpeed));
    }

    [Fact]
    public void On_a_first_play_the_hint_holds_the_camera_men_until_the_next_press_then_they_run_at_two()
    {
        var level = Build(withGuide: true);
        Assert.Equal(2, level.Guide!.CameraMen.Count);
        level.Play.StartLevel();
        Assert.True(level.Hint.View!.ActiveSelf);
        Assert.True(level.Guide.Child!.ActiveSelf);
        // Thirty frames of 0.02 s are 0.6 s of play without a press: the hint must not close or be
        // recorded by itself in that time.
        level.Play.Tick(30);
        Assert.All(level.Men, m => Assert.Equal(0f, m.InitialCameraManSpeed));
        Assert.True(level.Hint.IsActive);
        Assert.False(level.Play.Preferences.HasKey(ClickTutorialUi.TutorialPrefsId));

        Press(level.Play, true);
        // One frame has to be enough for the release of the men, the closing of the hint and the
        // stored key.
        level.Play.Tick();

        Assert.All(level.Men, m => Assert.Equal(TutorialRope.ReleaseSpeed, m.InitialCameraManSpeed));
        Assert.False(level.Hint.View.ActiveSelf);
        Assert.False(level.Hint.IsActive);
        Assert.Equal(1, level.Play.Preferences.GetInt(ClickTutorialUi.TutorialPrefsId));
        // The guide stays and keeps pulsing.
        var material = level.Guide.Renderer!.Material;
        float alpha = material.Color.A;
        level.Play.Tick(10);
        Assert.True(level.Guide.Child.ActiveSelf);
        Assert.NotEqual(alpha, material.Color.A);

        // A second start in the same scene shows nothing.
        Press(level.Play, false);
        // The released pointer gets a frame of its own, so no press is going on when the level is
        // started again.
        level.Play.Tick();
        level.Play.StartLevel();
        level.Play.Tick();
        Assert.False(level.Hint.View.ActiveSelf);
    }

    [Fact]
    public void Without_a_guide_the_hint_still_waits_for_a_press_and_the_camera_men_are_not_held()
    {
        var level = Build(withGuide: false);
        level.Play.StartLevel();
        level.Play.Tick(30);
        Assert.True(level.Hint.View!.ActiveSelf);
        // With no guide in the scene the men keep their authored 1.3 while the hint is up; with
        // one they stand at 0.
        Assert.All(level.Men, m => Assert.Equal(1.3f, m.InitialCameraManSpeed));

        Press(level.Play, true);
        level.Play.Tick();

        Assert.False(level.Hint.View.ActiveSelf);
        Assert.Equal(1, level.Play.Preferences.GetInt(ClickTutorialUi.TutorialPrefsId));
        Assert.Empty(level.Play.Errors);
    }

    [Fact]
    public void A_finish_while_the_hint_is_up_closes_it_unrecorded_and_a_later_press_still_records_it()
    {
        var level = Build(withGuide: true);
        level.Play.StartLevel();
        level.Play.Tick();
        // The level finishes before any press, so closing the hint and releasing the men must not
        // depend on the pointer, and the key must stay unwritten.
        level.Play.Do(() => level.Play.Signals.Bus!.Fire(new FinishLevelHandler.FinishSignal(false, 0, true)));

        Assert.False(level.Hint.View!.ActiveSelf);
        Assert.All(level.Men, m => Assert.Equal(TutorialRope.ReleaseSpeed, m.InitialCameraManSpeed));
        Assert.False(level.Play.Preferences.HasKey(ClickTutorialUi.TutorialPrefsId));

        Press(level.Play, true);
        level.Play.Tick();
        Assert.Equal(1, level.Play.Preferences.GetInt(ClickTutorialUi.TutorialPrefsId));
    }

    [Fact]
    public void The_guide_alpha_follows_game_time_0_at_multiples_of_twice_the_duration_and_half_at_odd_multiples()
    {
        // Quarter-second frames keep game time exact; the scene's first frame ends at 0.25 s.
        var level = Build(withGuide: true, frameTime: 0.25f);
        level.Play.StartLevel();
        var material = level.Guide!.Renderer!.Material;
        var alphas = new Dictionary<float, float>();
        // Samples are keyed by exact float times, which works because 0.25 has an exact binary
        // form. The ticks must reach 6 s: looking up a time at which no frame ended throws instead
        // of comparing.
        for (int frame = 0; frame < 23; frame++)
        {
            level.Play.Tick();
            alphas[level.Play.Runtime.Time.Time] = material.Color.A;
        }

        // The alpha rises and falls in straight lines between 0 and 0.5 with a period of 4 s. At 3
        // s it is halfway down from the peak at 2 s, and at 5 s halfway up from the 0 at 4 s, so
        // both give 0.25.
        Assert.Equal(0.5f, alphas[2f], 6);
        Assert.Equal(0f, alphas[4f], 6);
        Assert.Equal(0.5f, alphas[6f], 6);
        Assert.Equal(0.25f, alphas[5f], 6);
        Assert.Equal(0.25f, alphas[3f], 6);
        // Only the alpha changes: the guide stays white.
        Assert.Equal(Color.White.WithAlpha(0.5f), material.Color.WithAlpha(0.5f));
    }
}
