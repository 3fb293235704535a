using System.Numerics;
using Cordon.Engine.Mathematics;

namespace Cordon.Engine.Animation;

/// <summary>What a clip does when its time passes its length.</summary>
public enum ClipWrap
{
    /// <summary>Plays once, holds the last keys and stops.</summary>
    Once,

    /// <summary>Starts again from the beginning.</summary>
    Loop,
}

/// <summary>How values are found between two keys.</summary>
public enum KeyInterpolation
{
    Linear,

    /// <summary>Eases in and out of each key (smoothstep between neighbouring keys).</summary>
    Smooth,
}

/// <summary>A value at a time of a clip, seconds from its start.</summary>
public readonly record struct Keyframe<T>(float Time, T Value) where T : struct;

/// <summary>
/// A keyframed motion of one object: local position (the anchored position for a UI element), local scale,
/// local rotation as Euler angles (degrees) and alpha. A channel without keys is left alone. Keys must be in
/// ascending time; the clip lasts until its last key.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<Keyframe<Vector3>> _position = [];
    private readonly List<Keyframe<Vector3>> _scale = [];
    private readonly List<Keyframe<Vector3>> _rotation = [];
    private readonly List<Keyframe<float>> _alpha = [];

    public AnimationClip(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public ClipWrap Wrap { get; set; } = ClipWrap.Once;

    public KeyInterpolation Interpolation { get; set; } = KeyInterpolation.Smooth;

    /// <summary>Time of the last key of any channel, seconds.</summary>
    public float Length { get; private set; }

    public IReadOnlyList<Keyframe<Vector3>> PositionKeys => _position;

    public IReadOnlyList<Keyframe<Vector3>> ScaleKeys => _scale;

    public IReadOnlyList<Keyframe<Vector3>> RotationKeys => _rotation;

    public IReadOnlyList<Keyframe<float>> AlphaKeys => _alpha;

    public AnimationClip AddPosition(float time, Vector3 value) => Add(_position, nameof(PositionKeys), time, value);

    public AnimationClip AddScale(float time, Vector3 value) => Add(_scale, nameof(ScaleKeys), time, value);

    /// <summary>Adds a rotation key as Euler angles in degrees; keys are interpolated per angle, so 0 → 360 is a full turn.</summary>
    public AnimationClip AddRotation(float time, Vector3 eulerDegrees) => Add(_rotation, nameof(RotationKeys), time, eulerDegrees);

    public AnimationClip AddAlpha(float time, float value) => Add(_alpha, nameof(AlphaKeys), time, value);

    internal bool SamplePosition(float time, out Vector3 value) => Sample(_position, time, out value);

    internal bool SampleScale(float time, out Vector3 value) => Sample(_scale, time, out value);

    internal bool SampleRotation(float time, out Vector3 value) => Sample(_rotation, time, out value);

    internal bool SampleAlpha(float time, out float value)
    {
        if (_alpha.Count == 0)
        {
            value = 0f;
            return false;
        }
        int at = Segment(_alpha, time, out float f);
        value = at < 0 ? _alpha[~at].Value : _alpha[at].Value + (_alpha[at + 1].Value - _alpha[at].Value) * f;
        return true;
    }

    private bool Sample(List<Keyframe<Vector3>> keys, float time, out Vector3 value)
    {
        if (keys.Count == 0)
        {
            value = default;
            return false;
        }
        int at = Segment(keys, time, out float f);
        value = at < 0 ? keys[~at].Value : StableMath.Lerp(keys[at].Value, keys[at + 1].Value, f);
        return true;
    }

    /// <summary>The key before <paramref name="time"/> and the fraction to the next, or the complement of a clamped key.</summary>
    private int Segment<T>(List<Keyframe<T>> keys, float time, out float fraction) where T : struct
    {
        fraction = 0f;
        if (time <= keys[0].Time)
        {
            return ~0;
        }
        int last = keys.Count - 1;
        if (time >= keys[last].Time)
        {
            return ~last;
        }
        int i = 0;
        while (keys[i + 1].Time < time)
        {
            i++;
        }
        float span = keys[i + 1].Time - keys[i].Time;
        float t = span <= 0f ? 1f : (time - keys[i].Time) / span;
        fraction = Interpolation == KeyInterpolation.Smooth ? t * t * (3f - 2f * t) : t;
        return i;
    }

    private AnimationClip Add<T>(List<Keyframe<T>> keys, string channel, float time, T value) where T : struct
    {
        if (!float.IsFinite(time) || time < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(time), time, $"clip '{Name}', {channel}: key time must be a finite number of at least 0 seconds");
        }
        if (keys.Count > 0 && time < keys[^1].Time)
        {
            throw new ArgumentException($"clip '{Name}', {channel}: key at {time} s comes before the previous key at {keys[^1].Time} s", nameof(time));
        }
        keys.Add(new Keyframe<T>(time, value));
        Length = MathF.Max(Length, time);
        return this;
    }
}
