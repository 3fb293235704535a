/*
 * Plays the fixture level through SoundRun with scripted keys and checks which sounds start, stop
 * or fall silent. Each test holds or taps keys, advances frames with Tick or TickUntil, then reads
 * the recorded Frames or asks the mixer how many voices play a clip. Frames grows with each tick,
 * so tests clear it or slice it to look at one stretch of play. TickUntil throws when its frame
 * limit runs out, which fails the test. A frame lasts 0.02 s, so 50 frames make a second.
 */
using Cordon.Engine.Audio;
using Cordon.Engine.Diagnostics;
using Cordon.Engine.Input;
using Cordon.Engine.Rope;
using CameraManComponent = _Project.Scripts.Character.CameraMan.CameraMan;

namespace Cordon.Game.Tests.Audio;

/// <summary>Which moments of play start which sounds, read from the mixer's voices and output.</summary>
public class GameSoundsTests
{
    [Fact]
    public void Footsteps_sound_while_the_policeman_walks_and_the_mix_is_silent_while_he_stands()
    {
        var run = new SoundRun();
        run.Tick(20); // the start tap's click dies away
        run.Frames.Clear();
        run.Tick(20);
        var standing = run.Frames.ToList();

        run.Hold(Key.D);
        run.Tick(60);
        run.Hold(Key.D, false);
        var walking = run.Frames.Skip(standing.Count).ToList();

        Assert.All(standing, f => Assert.Equal(0, f.Rms));
        // Starts counts up from zero voices, so a step still sounding in the first frame would
        // count too; zero means that none was heard.
        Assert.Equal(0, SoundRun.Starts(standing, f => f.Footsteps));
        // 1.2 s at walking pace, a step every 1.6 world units.
        Assert.InRange(SoundRun.Starts(walking, f => f.Footsteps), 3, 8);
        Assert.True(walking.Count(f => f.Rms > 100) > walking.Count / 3, "the walk was mostly silent");
        Assert.Empty(run.Log.TextsAt(LogLevel.Error));
    }

    [Fact]
    public void The_creak_rises_with_the_strain_and_the_rope_snaps_when_it_tears()
    {
        var run = new SoundRun();
        run.Hold(Key.W);
        // W stays down to the end, so the policeman keeps pulling until the rope tears, within 60
        // s of play.
        run.TickUntil(() => run.Runtime.Scene.FindFirst<RopeActor>()!.IsTorn, 3000);
        run.Tick(5);

        var frames = run.Frames;
        int tear = frames.FindIndex(f => f.Snaps > 0);
        Assert.True(tear > 0, "no snap");
        var before = frames.Take(tear).ToList();
        // Slack or paying out at ease: no creak.
        Assert.All(before.Where(f => f.Strain < 1.3f), f => Assert.Equal(0f, f.CreakVolume));
        var creaking = before.Where(f => f.CreakVolume > 0f).ToList();
        // This check also guards the next two lines, since MinBy and MaxBy throw on an empty list
        // of structs.
        Assert.True(creaking.Count >= 5, $"the creak played in {creaking.Count} frames");
        var lowest = creaking.MinBy(f => f.Strain);
        var highest = creaking.MaxBy(f => f.Strain);
        Assert.True(highest.Strain > lowest.Strain + 0.2f, $"strain {lowest.Strain}..{highest.Strain}");
        Assert.True(highest.CreakVolume > lowest.CreakVolume && highest.CreakPitch > lowest.CreakPitch,
            $"at strain {lowest.Strain:0.00}: volume {lowest.CreakVolume:0.00} pitch {lowest.CreakPitch:0.00}; at {highest.Strain:0.00}: {highest.CreakVolume:0.00}, {highest.CreakPitch:0.00}");
        // The tear: one snap, and the creak stops with it.
        Assert.Equal(1, SoundRun.Starts(frames, f => f.Snaps));
        // The frame of the tear itself is left out; silence is required from the one after it.
        Assert.All(frames.Skip(tear + 1), f => Assert.Equal(0f, f.CreakVolume));
        Assert.True(frames[tear].Rms > 1000, $"the snap's frame has loudness {frames[tear].Rms:0}");
    }

    [Fact]
    public void Shutters_click_only_once_a_reporter_photographs_the_crime_place()
    {
        var run = new SoundRun();
        run.TickUntil(() => run.CameraMen.Any(m => m.StateMachine!.ActiveStateName == CameraManComponent.FinalCrimeName), 3000);
        int arrived = run.Frames.Count;
        run.Tick(300);

        // The last frame before arrived is the one in which the reporter was first seen in the
        // crime state, and his first flash may fall in it. Splitting one frame earlier puts that
        // click in the second count.
        Assert.Equal(0, SoundRun.Starts(run.Frames.Take(arrived - 1), f => f.Shutters));
        // A flash every 2 or 4 s for 6 s, from each reporter at his spot.
        int shutters = SoundRun.Starts(run.Frames.Skip(arrived - 1), f => f.Shutters);
        // With pauses of at least 2 s, a reporter can flash at 0, 2, 4 and 6 s, hence four clicks
        // each at most.
        Assert.InRange(shutters, 2, 4 * run.CameraMen.Count);
        // Each click must match one play of a flash effect, added up over the reporters.
        Assert.Equal(shutters, run.CameraMen.Sum(m => m.SceneObject.GetComponentInChildren<_Project.Scripts.Character.CameraMan.CameraHelper>()!.FlashEffect!.PlayCount));
    }

    [Fact]
    public void Reporters_held_by_the_rope_bump_and_a_won_level_ties_the_rope_plays_the_jingle_and_counts_the_coins()
    {
        var run = new SoundRun();
        var bank = run.Bank;
        run.Hold(Key.D);
        run.TickUntil(() => run.Police.Transform.Position.X >= 8.2f, 400);
        run.Hold(Key.D, false);
        run.TickUntil(() => run.CameraMen.All(m => m.StateMachine!.ActiveStateName == CameraManComponent.WaitObstacleName), 1500);
        // One bump for each reporter over the whole run: a reporter who is already held must not
        // bump again.
        Assert.Equal(run.CameraMen.Count, SoundRun.Starts(run.Frames, f => f.Stopped));

        run.Hold(Key.D);
        run.TickUntil(() => run.Mixer.CountPlaying(bank.RopeTied) > 0, 100);
        run.TickUntil(() => run.Mixer.CountPlaying(bank.WinJingle) > 0, 200);
        run.Hold(Key.D, false);
        int coins = 0;
        // Adds up frames in which a coin is heard, not coins, and ends at the first quiet frame
        // after that. Waiting for silence alone would end before the first coin.
        run.TickUntil(() =>
        {
            coins += run.Mixer.CountPlaying(bank.Coin) > 0 ? 1 : 0;
            return coins > 0 && run.Mixer.CountPlaying(bank.Coin) == 0;
        }, 300);
        Assert.Equal(CharacterState.Win, run.Police.State);
        Assert.Equal(0, run.Mixer.CountPlaying(bank.LossSting));
    }

    [Fact]
    public void A_lost_level_plays_the_sting_with_the_newspaper()
    {
        var run = new SoundRun();
        run.TickUntil(() => run.Mixer.CountPlaying(run.Bank.LossSting) > 0, 3000);
        Assert.True(run.Runtime.Scene.FindFirst<_Project.Scripts.Ui.GameUi>()!.GazetaHandler!.SceneObject.ActiveSelf);
        // The sting may come before the policeman's own state changes, so that gets up to 400 more
        // frames.
        run.TickUntil(() => run.Police.State == CharacterState.Loose, 400);
        run.Tick(100);
        Assert.Equal(0, run.Mixer.CountPlaying(run.Bank.WinJingle));
    }

    [Fact]
    public void M_mutes_and_unmutes_the_mix()
    {
        var run = new SoundRun();
        run.Hold(Key.D);
        run.Tick(30);
        Assert.Contains(run.Frames[^10..], f => f.Rms > 0);

        Tap(run, Key.M);
        run.Tick(30);
        Assert.True(run.Mixer.Muted);
        // Of the 30 frames since the tap only the last 29 must be silent, so the first may still
        // carry sound.
        Assert.All(run.Frames[^29..], f => Assert.Equal(0, f.Rms));
        Assert.True(SoundRun.Starts(run.Frames[^29..], f => f.Footsteps) > 0, "the footsteps went on, unheard");

        Tap(run, Key.M);
        run.Tick(30);
        Assert.False(run.Mixer.Muted);
        Assert.Contains(run.Frames[^29..], f => f.Rms > 0);
    }

    [Fact]
    public void The_pause_holds_the_effects_and_a_volume_step_on_it_clicks()
    {
        var run = new SoundRun();
        var pause = Cordon.Engine.UI.GamePause.Of(run.Runtime);
        pause.KeysPause = true;
        run.Hold(Key.D);
        // The pause needs a footstep in progress, or there would be no held voice to count below.
        run.TickUntil(() => run.Mixer.CountPlaying(run.Bank.Footstep) > 0, 100);
        run.Hold(Key.D, false);
        Tap(run, Key.Escape);
        run.Tick(3); // the held step fades out over a frame
        Assert.True(pause.IsPaused);
        run.Frames.Clear();
        run.Tick(20);
        Assert.All(run.Frames, f => Assert.Equal(0, f.Rms));
        // The held step is silent but still counts as playing: the pause suspends the voice and
        // does not end it.
        Assert.Equal(1, run.Mixer.CountPlaying(run.Bank.Footstep));

        Tap(run, Key.Down);
        Tap(run, Key.Down);
        // Leaves only the two frames of the next tap, so the loudness found there comes from the
        // volume step.
        run.Frames.Clear();
        Tap(run, Key.Right);
        Assert.Equal(SoundSettings.DefaultSoundVolume + 10, SoundSettings.GetSoundVolume(run.Runtime));
        Assert.Contains(run.Frames, f => f.Rms > 100);
        // The click is heard while the footstep stays held, so the menu's sound gets through the
        // pause.
        Assert.Equal(1, run.Mixer.CountPlaying(run.Bank.Footstep));
    }

    /// <summary>
    /// Stored volumes are percentages and are clamped to 0 to 100 on the way to the mixer: 250
    /// gives a gain of 1, and -5 gives 0.
    /// </summary>
    [Theory]
    [InlineData(30, 70, 0.3f, 0.7f)]
    [InlineData(0, 100, 0f, 1f)]
    [InlineData(250, -5, 1f, 0f)]
    public void The_stored_volumes_set_the_mixers_buses(int sound, int music, float effects, float musicGain)
    {
        // SoundRun runs this callback after writing its own music volume of 0 and before it builds
        // the runtime, so the values set here win.
        var run = new SoundRun(p =>
        {
            p.SetInt(SoundSettings.SoundVolumeId, sound);
            p.SetInt(SoundSettings.MusicVolumeId, music);
        });
        Assert.Equal(effects, run.Mixer.EffectsVolume, 5);
        Assert.Equal(musicGain, run.Mixer.MusicVolume, 5);

        // A change during play reaches the mixer with the next tick, without reloading the level.
        SoundSettings.SetSoundVolume(run.Runtime, 50);
        run.Tick();
        Assert.Equal(0.5f, run.Mixer.EffectsVolume, 5);
    }

    [Fact]
    public void The_music_loop_plays_on_its_bus_from_the_level_start()
    {
        var run = new SoundRun(p => p.SetInt(SoundSettings.MusicVolumeId, 60));
        Assert.Equal(1, run.Mixer.CountPlaying(run.Bank.Music));
        Assert.True(run.Frames[^1].Rms > 100);
    }

    /// <summary>
    /// Press and release each get a tick of their own, so two taps of one key are two separate
    /// presses. Each tap adds two entries to Frames.
    /// </summary>
    private static void Tap(SoundRun run, Key key)
    {
        run.Hold(key);
        run.Tick();
        run.Hold(key, false);
        run.Tick();
    }
}
