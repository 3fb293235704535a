using Cordon.Engine.Audio;
using Cordon.Engine.Core;

namespace _Project.Scripts.Audio;

/// <summary>
/// Every sound of the game, synthesised by <see cref="Synthesise"/> from oscillators, glides, envelopes and seeded
/// noise (no recorded sound ships). The same calls give the same samples on every run. One set belongs to each
/// runtime (<see cref="Of"/>), made at start-up in a few milliseconds.
/// </summary>
public sealed class GameSoundBank
{
    private const int Rate = AudioMixer.SampleRate;

    private GameSoundBank()
    {
        Footstep = MakeFootstep();
        RopePayOut = MakeRopePayOut();
        Creak = MakeCreak();
        Snap = MakeSnap();
        Shutter = MakeShutter();
        Flash = MakeFlash();
        Stopped = MakeStopped();
        Coil = MakeCoil();
        RopeTied = MakeRopeTied();
        Coin = MakeCoin();
        WinJingle = MakeWinJingle();
        LossSting = MakeLossSting();
        Click = MakeClick();
        Music = MakeMusic();
        All = [Footstep, RopePayOut, Creak, Snap, Shutter, Flash, Stopped, Coil, RopeTied, Coin, WinJingle, LossSting, Click, Music];
    }

    /// <summary>One step of the policeman: a soft thump with a scuff.</summary>
    public SoundClip Footstep { get; }

    /// <summary>The rope running out: a ratchet's quick clicks over a rub (loops; louder the faster it pays out).</summary>
    public SoundClip RopePayOut { get; }

    /// <summary>The rope under strain: a wobbling, stuttering groan (loops; louder and higher with the strain).</summary>
    public SoundClip Creak { get; }

    /// <summary>The rope tearing: a crack and a whip falling in pitch.</summary>
    public SoundClip Snap { get; }

    /// <summary>A reporter's camera: the shutter's two clicks.</summary>
    public SoundClip Shutter { get; }

    /// <summary>A reporter's flash: a rising whine and its pop.</summary>
    public SoundClip Flash { get; }

    /// <summary>A reporter stopped by the rope: a bump and a grunt.</summary>
    public SoundClip Stopped { get; }

    /// <summary>A rope coil picked up: three rising notes.</summary>
    public SoundClip Coil { get; }

    /// <summary>The rope tied at the finish: a pull and a plucked knot.</summary>
    public SoundClip RopeTied { get; }

    /// <summary>One coin counted on the win screen.</summary>
    public SoundClip Coin { get; }

    /// <summary>A won level: a rising major arpeggio.</summary>
    public SoundClip WinJingle { get; }

    /// <summary>A lost level, with the newspaper: paper rustling and a falling "wah-wah".</summary>
    public SoundClip LossSting { get; }

    /// <summary>A button pressed.</summary>
    public SoundClip Click { get; }

    /// <summary>A light music loop of four bars.</summary>
    public SoundClip Music { get; }

    /// <summary>Every sound, in the order above.</summary>
    public IReadOnlyList<SoundClip> All { get; }

    /// <summary>Synthesises the whole set now.</summary>
    public static GameSoundBank Synthesise() => new();

    /// <summary>
    /// Gives <paramref name="runtime"/> the set <paramref name="bank"/>, made elsewhere (for example on another thread
    /// while the window opened; the set is never changed once made, so it may cross threads). A runtime that already
    /// has a set keeps it. Returns the runtime's set.
    /// </summary>
    public static GameSoundBank Use(GameRuntime runtime, GameSoundBank bank)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(bank);
        return runtime.GetGlobal(() => bank);
    }

    /// <summary>The set of <paramref name="runtime"/>, synthesised on first request.</summary>
    public static GameSoundBank Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.GetGlobal(Synthesise);
    }

    // A loop's edges: short enough not to be heard as a dip, long enough not to click.
    private static readonly Envelope LoopEdges = new(0.004f, 0f, 1f, 0.004f);

    private static SoundClip MakeFootstep() =>
        new ClipBuilder(0.13f)
            .Noise(0f, 0.09f, 0.8f, Envelope.Strike(0.002f, 0.022f), seed: 11, fromCutoffHz: 1800f, toCutoffHz: 500f, highPassHz: 90f)
            .Tone(0f, 0.1f, Waveform.Sine, 130f, 55f, 0.7f, Envelope.Strike(0.0015f, 0.03f))
            .Normalize(0.5f)
            .Build("footstep");

    private static SoundClip MakeRopePayOut()
    {
        const float length = 0.32f;
        const int clicks = 8;
        var builder = new ClipBuilder(length);
        for (int k = 0; k < clicks; k++)
        {
            builder.Noise(k * (length / clicks), 0.012f, k % 2 == 0 ? 0.8f : 0.6f, Envelope.Strike(0.0005f, 0.0025f), seed: (uint)(100 + k),
                fromCutoffHz: 7000f, toCutoffHz: 3000f, highPassHz: 900f);
        }
        return builder
            .Noise(0f, length, 0.18f, LoopEdges, seed: 7, fromCutoffHz: 600f, toCutoffHz: 600f, highPassHz: 120f)
            .Normalize(0.45f)
            .Build("rope-pay-out", loops: true);
    }

    private static SoundClip MakeCreak() =>
        // 45 periods of the groan, 2 of the wobble and 7 of the stutter fit the half second: the loop runs on unbroken.
        new ClipBuilder(0.5f)
            .Tone(0f, 0.5f, Waveform.Saw, 90f, 90f, 0.6f, LoopEdges, vibratoHz: 4f, vibratoDepth: 0.07f)
            .Tone(0f, 0.5f, Waveform.Triangle, 182f, 182f, 0.25f, LoopEdges, vibratoHz: 4f, vibratoDepth: 0.05f)
            .Tremolo(14f, 0.85f)
            .LowPass(1600f)
            .Normalize(0.6f)
            .Build("creak", loops: true);

    private static SoundClip MakeSnap() =>
        new ClipBuilder(0.5f)
            .Noise(0f, 0.05f, 1f, Envelope.Strike(0.0004f, 0.01f), seed: 21, fromCutoffHz: 14000f, toCutoffHz: 3000f)
            .Tone(0.004f, 0.3f, Waveform.Saw, 950f, 110f, 0.35f, Envelope.Strike(0.002f, 0.08f))
            .Noise(0.02f, 0.45f, 0.3f, Envelope.Strike(0.004f, 0.1f), seed: 22, fromCutoffHz: 2500f, toCutoffHz: 300f)
            .Normalize(0.9f)
            .Build("snap");

    private static SoundClip MakeShutter() =>
        new ClipBuilder(0.12f)
            .Noise(0f, 0.01f, 1f, Envelope.Strike(0.0003f, 0.002f), seed: 31, highPassHz: 1500f)
            .Tone(0f, 0.012f, Waveform.Square, 2400f, 1700f, 0.25f, Envelope.Strike(0.0003f, 0.003f))
            .Noise(0.055f, 0.012f, 0.8f, Envelope.Strike(0.0003f, 0.003f), seed: 32, fromCutoffHz: 9000f, toCutoffHz: 5000f, highPassHz: 900f)
            .Tone(0.055f, 0.014f, Waveform.Square, 1500f, 1100f, 0.2f, Envelope.Strike(0.0003f, 0.004f))
            .Normalize(0.6f)
            .Build("shutter");

    private static SoundClip MakeFlash() =>
        new ClipBuilder(0.4f)
            .Tone(0f, 0.32f, Waveform.Sine, 1800f, 5600f, 0.25f, new Envelope(0.03f, 0.25f, 0.5f, 0.04f))
            .Noise(0.31f, 0.07f, 0.6f, Envelope.Strike(0.0005f, 0.012f), seed: 33, fromCutoffHz: 5000f, toCutoffHz: 1200f)
            .Normalize(0.32f)
            .Build("flash");

    private static SoundClip MakeStopped() =>
        new ClipBuilder(0.28f)
            .Tone(0f, 0.22f, Waveform.Sine, 170f, 70f, 0.9f, Envelope.Strike(0.002f, 0.05f))
            .Noise(0f, 0.07f, 0.5f, Envelope.Strike(0.001f, 0.015f), seed: 41, fromCutoffHz: 1600f, toCutoffHz: 500f)
            .Tone(0.025f, 0.2f, Waveform.Triangle, 250f, 175f, 0.3f, new Envelope(0.02f, 0.12f, 0.3f, 0.05f), vibratoHz: 28f, vibratoDepth: 0.03f)
            .Normalize(0.6f)
            .Build("stopped");

    private static SoundClip MakeCoil() =>
        new ClipBuilder(0.5f)
            .Note(0f, 0.14f, Waveform.Triangle, 784f, 0.5f, Envelope.Strike(0.003f, 0.07f))
            .Note(0.07f, 0.14f, Waveform.Triangle, 1047f, 0.5f, Envelope.Strike(0.003f, 0.07f))
            .Note(0.14f, 0.26f, Waveform.Triangle, 1568f, 0.5f, Envelope.Strike(0.003f, 0.1f))
            .Note(0.14f, 0.26f, Waveform.Pulse, 1568f, 0.08f, Envelope.Strike(0.003f, 0.06f))
            .Echo(0.09f, 0.3f)
            .Normalize(0.55f)
            .Build("coil");

    private static SoundClip MakeRopeTied() =>
        new ClipBuilder(0.55f)
            .Noise(0f, 0.16f, 0.5f, new Envelope(0.06f, 0.1f, 0f, 0f), seed: 51, fromCutoffHz: 700f, toCutoffHz: 3200f, highPassHz: 300f)
            .Tone(0.15f, 0.38f, Waveform.Triangle, 200f, 190f, 0.7f, Envelope.Strike(0.002f, 0.11f))
            .Tone(0.15f, 0.38f, Waveform.Sine, 300f, 294f, 0.4f, Envelope.Strike(0.002f, 0.09f))
            .Normalize(0.6f)
            .Build("rope-tied");

    private static SoundClip MakeCoin() =>
        new ClipBuilder(0.3f)
            .Note(0f, 0.07f, Waveform.Square, 988f, 0.35f, new Envelope(0.001f, 0f, 1f, 0.004f))
            .Note(0.07f, 0.23f, Waveform.Square, 1319f, 0.35f, Envelope.Strike(0.001f, 0.08f))
            .LowPass(6000f)
            .Normalize(0.4f)
            .Build("coin");

    private static SoundClip MakeWinJingle()
    {
        var builder = new ClipBuilder(1.5f);
        float[] notes = [523.25f, 659.25f, 783.99f];
        for (int i = 0; i < notes.Length; i++)
        {
            builder.Note(i * 0.12f, 0.2f, Waveform.Triangle, notes[i], 0.5f, Envelope.Strike(0.004f, 0.12f));
            builder.Note(i * 0.12f, 0.16f, Waveform.Pulse, notes[i] * 2f, 0.06f, Envelope.Strike(0.004f, 0.06f));
        }
        return builder
            .Tone(0.36f, 0.8f, Waveform.Triangle, 1046.5f, 1046.5f, 0.55f, new Envelope(0.01f, 0.3f, 0.6f, 0.3f), vibratoHz: 6f, vibratoDepth: 0.01f)
            .Note(0.36f, 0.8f, Waveform.Triangle, 784f, 0.25f, new Envelope(0.01f, 0.3f, 0.5f, 0.3f))
            .Note(0f, 1.15f, Waveform.Sine, 130.8f, 0.4f, new Envelope(0.01f, 0.6f, 0.5f, 0.3f))
            .Echo(0.15f, 0.25f)
            .Normalize(0.6f)
            .Build("win-jingle");
    }

    private static SoundClip MakeLossSting()
    {
        var builder = new ClipBuilder(1.7f)
            .Noise(0f, 0.35f, 0.45f, new Envelope(0.01f, 0.3f, 0.2f, 0.05f), seed: 61, fromCutoffHz: 6000f, toCutoffHz: 2500f, highPassHz: 1200f)
            .Noise(0.12f, 0.2f, 0.3f, new Envelope(0.01f, 0.15f, 0.2f, 0.04f), seed: 62, fromCutoffHz: 5000f, toCutoffHz: 2000f, highPassHz: 1500f);
        float[] notes = [392f, 370f, 349.2f];
        for (int i = 0; i < notes.Length; i++)
        {
            builder.Tone(0.3f + (i * 0.26f), 0.24f, Waveform.Saw, notes[i], notes[i] * 0.99f, 0.5f, new Envelope(0.02f, 0.1f, 0.7f, 0.05f), vibratoHz: 5f, vibratoDepth: 0.01f);
        }
        return builder
            .Tone(1.08f, 0.6f, Waveform.Saw, 329.6f, 290f, 0.5f, new Envelope(0.02f, 0.2f, 0.7f, 0.3f), vibratoHz: 5f, vibratoDepth: 0.025f)
            .LowPass(2400f)
            .Normalize(0.55f)
            .Build("loss-sting");
    }

    private static SoundClip MakeClick() =>
        new ClipBuilder(0.05f)
            .Noise(0f, 0.006f, 0.8f, Envelope.Strike(0.0003f, 0.0015f), seed: 71, highPassHz: 2000f)
            .Tone(0f, 0.03f, Waveform.Sine, 1500f, 1100f, 0.45f, Envelope.Strike(0.0005f, 0.008f))
            .Normalize(0.4f)
            .Build("click");

    private static SoundClip MakeMusic()
    {
        // Four bars at 120 beats a minute over C, A minor, F and G: a bass on the beat, an arpeggio in eighths and a
        // soft hat on the off-beats.
        const float eighth = 0.25f;
        const int bars = 4;
        var builder = new ClipBuilder(bars * 8 * eighth);
        float[][] chords =
        [
            [261.63f, 329.63f, 392f],
            [220f, 261.63f, 329.63f],
            [174.61f, 220f, 261.63f],
            [196f, 246.94f, 293.66f],
        ];
        for (int bar = 0; bar < bars; bar++)
        {
            var chord = chords[bar];
            for (int beat = 0; beat < 4; beat++)
            {
                float at = ((bar * 8) + (beat * 2)) * eighth;
                builder.Note(at, 0.45f, Waveform.Triangle, chord[0] / 4f, 0.5f, Envelope.Strike(0.005f, 0.2f));
                builder.Noise(at + eighth, 0.05f, 0.12f, Envelope.Strike(0.001f, 0.012f), seed: (uint)(200 + (bar * 4) + beat), highPassHz: 6000f);
            }
            for (int step = 0; step < 8; step++)
            {
                float at = ((bar * 8) + step) * eighth;
                float hz = chord[step % 3] * (step >= 4 ? 2f : 1f);
                builder.Note(at, 0.22f, Waveform.Pulse, hz, 0.1f, Envelope.Strike(0.004f, 0.08f));
            }
        }
        return builder.LowPass(5000f).Normalize(0.35f).Build("music", loops: true);
    }
}
