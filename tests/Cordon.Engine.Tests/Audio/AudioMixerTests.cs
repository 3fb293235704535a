/*
 * Checks the mixer by playing clips with known sample values and comparing the 16-bit output with
 * gains worked out by hand. Most tests own a mixer from NewMixer and pull blocks with Mix, so they
 * decide where each block begins and ends, which matters because gain changes glide over one
 * block. The last two tests use the mixer attached to a runtime, which mixes on each Tick and
 * passes the block to a Capture sink. Output is interleaved: even indexes are left, odd ones
 * right.
 */
using Cordon.Engine.Audio;
using Cordon.Engine.Core;
using Cordon.Tests.Shared;

namespace Cordon.Engine.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// A flat signal, so the output shows nothing but gain. It is made at the mixer's own rate, so
    /// at normal pitch one sample lasts one frame.
    /// </summary>
    private static SoundClip Constant(float value, float seconds = 1f, bool loops = false) =>
        new("constant", Enumerable.Repeat(value, (int)(seconds * AudioMixer.SampleRate)).ToArray(), AudioMixer.SampleRate, loops);

    /// <summary>
    /// Mixes one block; the length is in frames, and the array holds one value per channel for
    /// each.
    /// </summary>
    private static short[] Mix(AudioMixer mixer, int frames)
    {
        var output = new short[frames * AudioMixer.Channels];
        mixer.Mix(output);
        return output;
    }

    private static AudioMixer NewMixer(int voices = AudioMixer.DefaultVoiceLimit) => new(new GameRuntime(), voices);

    [Fact]
    public void Voices_add_up_and_a_hard_left_pan_leaves_the_right_silent()
    {
        var mixer = NewMixer();
        mixer.Play(Constant(0.25f), pan: -1f);
        mixer.Play(Constant(0.125f), pan: -1f);

        var output = Mix(mixer, 100);

        // 0.25 + 0.125 is 0.375 of full scale, 12287 once the cast drops the fraction.
        Assert.All(output.Where((_, i) => i % 2 == 0), s => Assert.Equal((short)(0.375f * 32767f), s));
        Assert.All(output.Where((_, i) => i % 2 == 1), s => Assert.Equal(0, s));
    }

    [Fact]
    public void A_centred_voice_gives_each_side_the_same_power_share()
    {
        var mixer = NewMixer();
        mixer.Play(Constant(0.5f));
        var output = Mix(mixer, 10);
        // Equal power gives each side the square root of one half, about 0.707, so 0.5 comes out
        // near 11585; the range of 2 allows for rounding.
        short expected = (short)(0.5f * MathF.Sqrt(0.5f) * 32767f);
        Assert.All(output, s => Assert.InRange(s, expected - 2, expected + 2));
    }

    [Theory]
    [InlineData(0.6f, short.MaxValue)]
    [InlineData(-0.6f, short.MinValue)]
    public void A_sum_beyond_full_scale_is_clipped_not_wrapped(float value, short expected)
    {
        var mixer = NewMixer();
        // Three voices at 0.6 add up to 1.8. Cast without clipping, 58980 would wrap to -6556, a
        // loud click of the wrong sign.
        for (int i = 0; i < 3; i++)
        {
            mixer.Play(Constant(value), pan: 1f);
        }
        var output = Mix(mixer, 50);
        Assert.All(output.Where((_, i) => i % 2 == 1), s => Assert.Equal(expected, s));
    }

    [Fact]
    public void With_every_voice_busy_the_oldest_effect_makes_room()
    {
        var mixer = NewMixer(voices: 4);
        // ToList runs the five plays once and in order; left lazy, each later use of handles would
        // play them again.
        var handles = Enumerable.Range(0, 5).Select(_ => mixer.Play(Constant(0.1f))).ToList();

        Assert.Equal(4, mixer.PlayingCount);
        Assert.False(mixer.IsPlaying(handles[0]));
        Assert.All(handles.Skip(1), h => Assert.True(mixer.IsPlaying(h)));
        // A stale handle changes nothing.
        mixer.SetVolume(handles[0], 0f);
        // The fifth sound took over the room of the first, so a volume set through the old handle
        // must not reach it.
        Assert.All(handles.Skip(1), h => Assert.Equal(1f, mixer.VolumeOf(h)));
    }

    [Fact]
    public void Loops_and_music_are_never_taken_and_a_sound_with_no_room_is_not_played()
    {
        var mixer = NewMixer(voices: 2);
        var loop = mixer.Play(Constant(0.1f), loop: true);
        var music = mixer.Play(Constant(0.1f), AudioBus.Music);

        // Both voices are protected, one as a loop and one by its bus, so nothing can make room
        // and the empty handle comes back.
        var refused = mixer.Play(Constant(0.1f));

        Assert.Equal(VoiceHandle.None, refused);
        Assert.True(mixer.IsPlaying(loop) && mixer.IsPlaying(music));
    }

    [Fact]
    public void Voice_bus_and_mute_scale_the_output()
    {
        var mixer = NewMixer();
        var voice = mixer.Play(Constant(0.5f), pan: -1f);
        // Lets the voice sound at full volume first, so the change below has a gain to glide from.
        Mix(mixer, 10);

        mixer.SetVolume(voice, 0.5f);
        Mix(mixer, 10); // the gain glides to the new volume over this block
        Assert.Equal((short)(0.25f * 32767f), Mix(mixer, 10)[0]);

        mixer.EffectsVolume = 0.5f;
        Mix(mixer, 10);
        // The voice's 0.5 and the bus's 0.5 multiply: the clip's 0.5 becomes 0.125. The value is
        // read one block after the change, when the glide is over.
        Assert.Equal((short)(0.125f * 32767f), Mix(mixer, 10)[0]);

        mixer.Muted = true;
        Mix(mixer, 10);
        Assert.All(Mix(mixer, 10), s => Assert.Equal(0, s));
        // Muting only silences the output; the voice stays alive.
        Assert.True(mixer.IsPlaying(voice));
    }

    [Fact]
    public void A_volume_change_glides_across_the_block_instead_of_jumping()
    {
        var mixer = NewMixer();
        var voice = mixer.Play(Constant(1f), pan: -1f);
        Mix(mixer, 4);
        mixer.SetVolume(voice, 0f);
        var glide = Mix(mixer, 4);
        // The gain falls by a quarter per frame over the 4-frame block, 1, 0.75, 0.5, 0.25, and
        // would reach 0 at the start of the next block.
        Assert.Equal([32767, 24575, 16383, 8191], glide.Where((_, i) => i % 2 == 0).Select(s => (int)s));
    }

    [Fact]
    public void Pause_holds_the_effects_where_they_are_and_ducks_the_music()
    {
        var mixer = NewMixer();
        // Each sample is its index over 1000, so an output value tells how far into the clip the
        // voice is.
        var ramp = new SoundClip("ramp", Enumerable.Range(0, 1000).Select(i => i / 1000f).ToArray(), AudioMixer.SampleRate);
        mixer.Play(ramp, pan: -1f);
        mixer.Play(Constant(0.5f, loops: true), AudioBus.Music, pan: 1f);
        var before = Mix(mixer, 100);

        mixer.EffectsPaused = true;
        mixer.MusicDucked = true;
        Mix(mixer, 100); // both glide to their paused gains
        var paused = Mix(mixer, 100);
        Assert.All(paused.Where((_, i) => i % 2 == 0), s => Assert.Equal(0, s));
        // The music is on the right only, so the two sides show the ducked music and the paused
        // effect separately.
        Assert.All(paused.Where((_, i) => i % 2 == 1), s => Assert.Equal((short)(0.5f * AudioMixer.DuckGain * 32767f), s));

        mixer.EffectsPaused = false;
        Mix(mixer, 100); // the effect fades back in from where the fade-out left it, 200 frames into the clip
        var after = Mix(mixer, 100);
        // 300 frames in: the 100 paused frames did not move it on.
        Assert.Equal((short)(0.3f * 32767f), after[0]);
        // Index 198 is the left sample of frame 99, the last of the first block.
        Assert.Equal((short)(0.099f * 32767f), before[198]);
    }

    [Fact]
    public void The_controls_sounds_are_heard_while_the_effects_are_paused_at_the_effects_volume()
    {
        var mixer = NewMixer();
        mixer.EffectsPaused = true;
        mixer.EffectsVolume = 0.5f;
        var click = mixer.Play(Constant(0.5f), AudioBus.Interface, pan: -1f);
        // Correct from the first sample, with no block to settle: a new voice starts at its gain
        // instead of gliding up to it.
        Assert.Equal((short)(0.25f * 32767f), Mix(mixer, 10)[0]);
        Assert.True(mixer.IsPlaying(click));
    }

    [Fact]
    public void Twice_the_pitch_plays_the_clip_in_half_the_time()
    {
        var mixer = NewMixer();
        var fast = mixer.Play(Constant(0.1f, seconds: 0.1f), pitch: 2f);
        var normal = mixer.Play(Constant(0.1f, seconds: 0.1f));

        // One frame more than 0.05 s, enough to carry the double-speed voice past its end while
        // the other is halfway.
        Mix(mixer, (int)(0.05f * AudioMixer.SampleRate) + 1);

        Assert.False(mixer.IsPlaying(fast));
        Assert.True(mixer.IsPlaying(normal));
    }

    [Fact]
    public void A_loop_runs_on_past_its_end_and_a_one_shot_ends()
    {
        var mixer = NewMixer();
        var loop = mixer.Play(Constant(0.1f, seconds: 0.01f, loops: true));
        var once = mixer.Play(Constant(0.1f, seconds: 0.01f));
        // Mixes 0.1 s, ten times the clip's length.
        Mix(mixer, AudioMixer.SampleRate / 10);
        Assert.True(mixer.IsPlaying(loop));
        Assert.False(mixer.IsPlaying(once));
        mixer.Stop(loop);
        Assert.Equal(0, mixer.PlayingCount);
    }

    [Fact]
    public void Each_frame_mixes_as_much_sound_as_real_time_advanced_and_hands_it_to_the_sinks()
    {
        var runtime = new GameRuntime();
        var mixer = AudioMixer.Of(runtime);
        var capture = new Capture();
        mixer.AddSink(capture);
        mixer.Play(Constant(0.5f, seconds: 2f), pan: -1f);

        runtime.Tick(0.02f);
        // 0.02 s is 882 frames at the mixer's rate, times two channels.
        Assert.Equal(882 * 2, mixer.LastBlock.Length);
        runtime.Time.TimeScale = 0f; // game time stops, sound goes on
        for (int i = 0; i < 49; i++)
        {
            runtime.Tick(1f / 60f);
        }

        // The exact total is 36897 frames, 882 plus 49 times 735. Summing the frame times can land
        // just below a whole frame, so one fewer is accepted.
        long expected = (long)Math.Floor((0.02 + (49.0 / 60.0)) * AudioMixer.SampleRate);
        Assert.InRange(capture.Frames, expected - 1, expected);
        Assert.Equal(mixer.FramesMixed, capture.Frames);
        Assert.Equal((short)(0.5f * 32767f), capture.Last);
    }

    [Fact]
    public void Mixing_a_frame_of_busy_play_allocates_nothing()
    {
        var runtime = new GameRuntime();
        var mixer = AudioMixer.Of(runtime);
        mixer.AddSink(new Capture());
        var clip = Constant(0.01f, seconds: 0.5f);
        // The clips are made before the measured part, since building their sample arrays
        // allocates.
        var loop = mixer.Play(Constant(0.01f, loops: true), loop: true);
        int frame = 0;
        long bytes = Allocations.Steady(() =>
        {
            for (int i = 0; i < 30; i++)
            {
                // Starts a half-second clip every frame, so about 30 overlap; the pitch runs from
                // 0.9 to 1.09 and the pan steps through left, centre and right, to keep resampling
                // and panning at work.
                mixer.Play(clip, pitch: 0.9f + (0.01f * (frame % 20)), pan: (frame % 3) - 1f);
                mixer.SetVolume(loop, (frame % 10) / 10f);
                runtime.Tick(1f / 60f);
                frame++;
            }
        });
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// Keeps only a count and one sample, so it adds no allocations to the test that measures them.
    /// </summary>
    private sealed class Capture : IAudioSink
    {
        public long Frames { get; private set; }

        public short Last { get; private set; }

        public void Write(ReadOnlySpan<short> interleaved)
        {
            Frames += interleaved.Length / AudioMixer.Channels;
            // The second value from the end is the left sample of the last frame; the block must
            // hold at least one frame.
            Last = interleaved[^2];
        }
    }
}
