namespace Cordon.Engine.Audio;

// Starting, changing and stopping voices.
public sealed partial class AudioMixer
{
    /// <summary>
    /// Starts <paramref name="clip"/> on <paramref name="bus"/> with <paramref name="volume"/> (0 to 1),
    /// <paramref name="pitch"/> (playback speed, 1/8 to 8) and <paramref name="pan"/> (−1 left to 1 right); it loops
    /// when <paramref name="loop"/> is true, or, when null, when the clip is made to loop. With every voice busy the
    /// oldest sound that is neither music nor a loop makes room; when there is none the sound is not played and
    /// <see cref="VoiceHandle.None"/> is returned.
    /// </summary>
    public VoiceHandle Play(SoundClip clip, AudioBus bus = AudioBus.Effects, float volume = 1f, float pitch = 1f, float pan = 0f, bool? loop = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int slot = FreeSlot();
        if (slot < 0)
        {
            return VoiceHandle.None;
        }
        ref var voice = ref _voices[slot];
        voice.Generation++;
        voice.Clip = clip;
        voice.Bus = bus;
        voice.Volume = Gain(volume);
        voice.Pan = Pan(pan);
        voice.Loop = loop ?? clip.Loops;
        voice.Position = 0d;
        voice.Pitch = Pitch(pitch);
        voice.Step = voice.Pitch * clip.SampleRate / (double)SampleRate;
        voice.Started = false;
        voice.StartOrder = ++_startCounter;
        return new VoiceHandle(slot, voice.Generation);
    }

    /// <summary>Whether the voice of <paramref name="handle"/> is still playing (a paused one counts).</summary>
    public bool IsPlaying(VoiceHandle handle) => Find(handle) >= 0;

    /// <summary>Sets the voice's volume, 0 to 1; a stale handle is ignored.</summary>
    public void SetVolume(VoiceHandle handle, float volume)
    {
        int slot = Find(handle);
        if (slot >= 0)
        {
            _voices[slot].Volume = Gain(volume);
        }
    }

    /// <summary>Sets the voice's playback speed, 1/8 to 8; a stale handle is ignored.</summary>
    public void SetPitch(VoiceHandle handle, float pitch)
    {
        int slot = Find(handle);
        if (slot >= 0)
        {
            ref var voice = ref _voices[slot];
            voice.Pitch = Pitch(pitch);
            voice.Step = voice.Pitch * voice.Clip!.SampleRate / (double)SampleRate;
        }
    }

    /// <summary>Sets the voice's pan, −1 left to 1 right; a stale handle is ignored.</summary>
    public void SetPan(VoiceHandle handle, float pan)
    {
        int slot = Find(handle);
        if (slot >= 0)
        {
            _voices[slot].Pan = Pan(pan);
        }
    }

    /// <summary>Volume of the voice, or 0 for a stale handle.</summary>
    public float VolumeOf(VoiceHandle handle) => Find(handle) is int slot and >= 0 ? _voices[slot].Volume : 0f;

    /// <summary>Playback speed of the voice, or 0 for a stale handle.</summary>
    public float PitchOf(VoiceHandle handle) => Find(handle) is int slot and >= 0 ? _voices[slot].Pitch : 0f;

    /// <summary>Ends the voice now; a stale handle is ignored.</summary>
    public void Stop(VoiceHandle handle)
    {
        int slot = Find(handle);
        if (slot >= 0)
        {
            End(ref _voices[slot]);
        }
    }

    /// <summary>Ends every voice of <paramref name="bus"/>.</summary>
    public void StopAll(AudioBus bus)
    {
        for (int i = 0; i < _voices.Length; i++)
        {
            if (_voices[i].Clip is not null && _voices[i].Bus == bus)
            {
                End(ref _voices[i]);
            }
        }
    }

    /// <summary>Voices playing now.</summary>
    public int PlayingCount
    {
        get
        {
            int count = 0;
            foreach (var voice in _voices)
            {
                count += voice.Clip is null ? 0 : 1;
            }
            return count;
        }
    }

    /// <summary>Voices playing <paramref name="clip"/> now.</summary>
    public int CountPlaying(SoundClip clip)
    {
        int count = 0;
        foreach (var voice in _voices)
        {
            count += ReferenceEquals(voice.Clip, clip) ? 1 : 0;
        }
        return count;
    }

    private int FreeSlot()
    {
        int oldest = -1;
        for (int i = 0; i < _voices.Length; i++)
        {
            ref var voice = ref _voices[i];
            if (voice.Clip is null)
            {
                return i;
            }
            if (voice.Bus != AudioBus.Music && !voice.Loop && (oldest < 0 || voice.StartOrder < _voices[oldest].StartOrder))
            {
                oldest = i;
            }
        }
        if (oldest >= 0)
        {
            End(ref _voices[oldest]);
        }
        return oldest;
    }

    private int Find(VoiceHandle handle)
    {
        if (!handle.IsSome || (uint)handle.Slot >= (uint)_voices.Length)
        {
            return -1;
        }
        ref var voice = ref _voices[handle.Slot];
        return voice.Clip is not null && voice.Generation == handle.Generation ? handle.Slot : -1;
    }

    private static void End(ref Voice voice)
    {
        voice.Clip = null;
        voice.Generation++;
    }

    private static float Pitch(float pitch) => float.IsFinite(pitch) ? Math.Clamp(pitch, 0.125f, 8f) : 1f;

    private static float Pan(float pan) => float.IsFinite(pan) ? Math.Clamp(pan, -1f, 1f) : 0f;

    private struct Voice
    {
        public SoundClip? Clip;
        public int Generation;
        public AudioBus Bus;
        public float Volume;
        public float Pitch;
        public float Pan;
        public bool Loop;
        public bool Started;
        public double Position;
        public double Step;
        public float GainLeft;
        public float GainRight;
        public long StartOrder;
    }
}
