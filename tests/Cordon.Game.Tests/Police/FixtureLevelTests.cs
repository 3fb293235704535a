/*
 * Plays a small level headless from its start screen to a win, to three kinds of loss, and through
 * the first-play hint. The nested Run builds a runtime on in-memory preferences, loads the level
 * and taps once to start it. A test then holds or releases keys, ticks frames of 0.02 seconds
 * until a state is reached, and checks what the scene holds. Input set between ticks stays in
 * force until it is changed, so a held key has to be released explicitly.
 */
using System.Numerics;
using _Project.Scripts;
using _Project.Scripts.Character;
using _Project.Scripts.General;
using _Project.Scripts.Rope;
using _Project.Scripts.Ui;
using Cordon.Engine.Core;
using Cordon.Engine.Diagnostics;
using Cordon.Engine.Input;
using Cordon.Engine.Physics;
using Cordon.Engine.Preferences;
using Cordon.Engine.Rendering;
using Cordon.Engine.Rope;
using CameraManComponent = _Project.Scripts.Character.CameraMan.CameraMan;

namespace Cordon.Game.Tests.Police;

/// <summary>The fixture level through the game's content, from the start screen to each outcome, with scripted input.</summary>
public class FixtureLevelTests
{
    private sealed class Run
    {
        /// <summary>
        /// Leaves the level started: five frames for the scene to come up, then a tap of two
        /// frames. The tutorial preference is written before the runtime exists, so the scene sees
        /// it from its first frame; with tutorialDone false it stays unset and the hint appears.
        /// </summary>
        public Run(bool tutorialDone = true)
        {
            var preferences = new MemoryPreferences();
            if (tutorialDone)
            {
                preferences.SetInt(ClickTutorialUi.TutorialPrefsId, 1);
            }
            Runtime = new GameRuntime(new RuntimeOptions { Preferences = preferences });
            Runtime.Log.AddSink(Log);
            GameContent.Install(Runtime, levels: [GameContent.PoliceFixture()]);
            Runtime.LoadScene(1);
            Tick(5);
            Tap(new Vector2(270f, 200f));
        }

        public GameRuntime Runtime { get; }

        public MemoryLogSink Log { get; } = new();

        /// <summary>
        /// Looked up in the current scene at each read, so the result is not tied to a scene loaded
        /// earlier.
        /// </summary>
        public PoliceManController Police => Runtime.Scene.FindFirst<PoliceManController>()!;

        public Vector3 PolicePosition => Police.Transform.Position;

        public List<CameraManComponent> CameraMen => Runtime.Scene.FindAll<CameraManComponent>();

        public void Tick(int frames = 1)
        {
            for (int i = 0; i < frames; i++)
            {
                Runtime.Tick(0.02f);
            }
        }

        /// <summary>
        /// Press and release each get a frame of their own; setting both before one tick would
        /// leave the frame with just the released state to read.
        /// </summary>
        public void Tap(Vector2 at)
        {
            Runtime.Input.SetPointer(at, true);
            Tick();
            Runtime.Input.SetPointer(at, false);
            Tick();
        }

        public void Hold(Key key, bool down = true) => Runtime.Input.SetKey(key, down);

        /// <summary>
        /// Ticks before it tests, so a condition that already holds still costs one frame and
        /// returns 1. The limit counts frames: 400 is 8 seconds of play. Reaching it throws with
        /// the policeman's and the reporters' states, which tells where a run got stuck.
        /// </summary>
        public int TickUntil(Func<bool> done, int limit)
        {
            for (int i = 1; i <= limit; i++)
            {
                Tick();
                if (done())
                {
                    return i;
                }
            }
            throw new InvalidOperationException($"not reached within {limit} frames; policeman {Police.State} at {PolicePosition}, camera men {string.Join(", ", CameraMen.Select(m => $"{m.StateMachine!.ActiveStateName} at {m.Transform.Position}"))}");
        }

        /// <summary>
        /// The page must show the very texture the photo camera renders into. The null check is
        /// needed as well, because two missing textures would also count as the same.
        /// </summary>
        public void AssertNewspaperShown()
        {
            var gameUi = Runtime.Scene.FindFirst<GameUi>()!;
            var page = gameUi.GazetaHandler!;
            Assert.True(page.SceneObject.ActiveSelf);
            var photo = Runtime.Scene.FindFirst<PhotoCamera>()!;
            Assert.Same(photo.Camera!.TargetTexture, page.CrimePhoto!.Texture);
            Assert.NotNull(page.CrimePhoto.Texture);
        }
    }

    [Fact]
    public void Walking_the_rope_across_the_reporters_way_and_stepping_into_the_finish_wins()
    {
        var run = new Run();
        run.Hold(Key.D);
        run.TickUntil(() => run.PolicePosition.X >= 8.2f, 400);
        run.Hold(Key.D, false);

        // He stands still here with the rope across their way until all reporters are stopped by
        // it, for at most 30 seconds. The win is then expected within 100 frames of walking on,
        // which leaves no time for reporters still on the move.
        run.TickUntil(() => run.CameraMen.All(m => m.StateMachine!.ActiveStateName == CameraManComponent.WaitObstacleName), 1500);
        Assert.True(run.Runtime.Scene.FindFirst<RopeHandler>()!.RopeLength > 15f);
        run.Hold(Key.D);
        run.TickUntil(() => run.Police.State == CharacterState.Win, 100);
        run.Hold(Key.D, false);
        run.Tick(10);

        Assert.All(run.CameraMen, m => Assert.Equal(CameraManComponent.FinalCrimeName, m.StateMachine!.ActiveStateName));
        // A playing effect counts when its direct parent carries FinalParticles, so another effect
        // running in the level does not satisfy this.
        Assert.Contains(run.Runtime.Scene.FindAll<ParticleEffect>(), e => e.IsPlaying && e.SceneObject.Transform.Parent?.SceneObject.GetComponent<FinalParticles>() is not null);
        Assert.Empty(run.Log.TextsAt(LogLevel.Error));
    }

    [Fact]
    public void Standing_still_lets_a_reporter_reach_the_crime_place_and_the_level_is_lost_after_the_newspaper()
    {
        var run = new Run();
        run.TickUntil(() => run.Police.State == CharacterState.Loose, 3000);

        run.AssertNewspaperShown();
        // The photo of the crime place leaves out the policeman and the reporters, so both layers
        // must be missing from the camera's mask.
        var mask = run.Runtime.Scene.FindFirst<PhotoCamera>()!.Camera!.CullingMask;
        Assert.False(mask.Contains(run.Runtime.Layers.Require("Police")));
        Assert.False(mask.Contains(run.Runtime.Layers.Require("Camera")));
        Assert.Empty(run.Log.TextsAt(LogLevel.Error));
    }

    [Fact]
    public void Walking_into_a_reporter_loses_with_a_photo_of_the_policeman()
    {
        var run = new Run();
        run.Hold(Key.S);
        // The mover being switched off marks the moment of contact. The loss follows later, and
        // his position must be exactly the same then, which is why it is recorded here.
        run.TickUntil(() => !run.Police.GetComponent<CharacterMover>()!.Enabled, 600);
        run.Hold(Key.S, false);
        var stoppedAt = run.PolicePosition;

        run.TickUntil(() => run.Police.State == CharacterState.Loose, 400);

        run.AssertNewspaperShown();
        Assert.Equal(stoppedAt, run.PolicePosition);
        Assert.Equal(12f, run.Runtime.Scene.FindFirst<PhotoCamera>()!.Camera!.OrthographicSize);
        Assert.Empty(run.Log.TextsAt(LogLevel.Error));
    }

    [Fact]
    public void Running_off_past_the_allowance_tears_the_rope_and_loses_at_once()
    {
        var run = new Run();
        run.Hold(Key.W);
        run.TickUntil(() => run.Runtime.Scene.FindFirst<RopeActor>()!.TearingEnabled, 3000);
        // One frame after tearing begins the level must already be lost. The newspaper stays
        // hidden, unlike in the two losses that end with a photo.
        run.Tick();

        Assert.Equal(CharacterState.Loose, run.Police.State);
        Assert.False(run.Runtime.Scene.FindFirst<RopeHandler>()!.RopeCollider!.Enabled);
        Assert.False(run.Runtime.Scene.FindFirst<GameUi>()!.GazetaHandler!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void On_a_first_play_the_hint_holds_the_reporters_until_the_next_press()
    {
        var run = new Run(tutorialDone: false);
        var hint = run.Runtime.Scene.FindFirst<ClickTutorialUi>()!;
        run.TickUntil(() => hint.IsActive, 100);
        // Six seconds pass under the hint, then positions are compared over one more second. Speed
        // zero and unmoved positions are checked separately, since a reporter could still be
        // carried on by something other than its initial speed.
        run.Tick(300);
        Assert.All(run.CameraMen, m => Assert.Equal(0f, m.InitialCameraManSpeed));
        var held = run.CameraMen.Select(m => m.Transform.Position).ToList();
        run.Tick(50);
        Assert.Equal(held, run.CameraMen.Select(m => m.Transform.Position));

        // This second tap dismisses the hint, gives the reporters their speed of 2 and stores the
        // preference that keeps the hint away next time.
        run.Tap(new Vector2(270f, 200f));

        Assert.False(hint.IsActive);
        Assert.All(run.CameraMen, m => Assert.Equal(2f, m.InitialCameraManSpeed));
        Assert.Equal(1, run.Runtime.Preferences.GetInt(ClickTutorialUi.TutorialPrefsId));
    }
}
