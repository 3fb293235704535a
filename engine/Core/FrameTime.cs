namespace Cordon.Engine.Core;

/// <summary>
/// The runtime's clock. All values are seconds. Scaled values follow <see cref="TimeScale"/>;
/// inside a fixed step <see cref="DeltaTime"/> reads the fixed step's duration.
/// </summary>
public sealed class FrameTime
{
    /// <summary>Duration of one fixed step in scaled seconds.</summary>
    public const float DefaultFixedDeltaTime = 0.02f;

    private float _timeScale = 1f;
    private double _time;
    private double _unscaledTime;
    private double _fixedTime;

    /// <summary>Scaled duration of the current frame (of the current fixed step inside one), seconds.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real duration of the current frame, seconds.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Multiplier from real to game time; 0 pauses the game.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be a finite number of at least 0");
            }
            _timeScale = value;
        }
    }

    /// <summary>Scaled game time since the runtime started, seconds, at the end of the current frame's advance.</summary>
    public float Time => (float)_time;

    /// <summary>Game time as a double, for schedulers that must not drift.</summary>
    public double TimeAsDouble => _time;

    /// <summary>Real time since the runtime started, seconds.</summary>
    public float UnscaledTime => (float)_unscaledTime;

    /// <summary>Scaled time up to which fixed steps have run, seconds.</summary>
    public double FixedTime => _fixedTime;

    /// <summary>Frames ticked so far; the first frame is number 1 while it runs.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Fixed step length, scaled seconds.</summary>
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>At most this many fixed steps run in one frame; the rest of a long hitch is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>True while the runtime runs fixed steps.</summary>
    public bool InFixedStep { get; private set; }

    private float _frameDelta;

    /// <summary>
    /// How far this frame's time is past the last fixed step, as a share of a step from 0 to 1: what the fixed steps
    /// move is drawn this far between its last two steps.
    /// </summary>
    public float FixedStepFraction
    {
        get
        {
            double step = FixedDeltaTime;
            float fraction = step > 0 ? (float)((_time - _fixedTime) / step) : 1f;
            return fraction <= 0f ? 0f : fraction >= 1f ? 1f : fraction;
        }
    }

    internal void BeginFrame(float unscaledDelta)
    {
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        _frameDelta = unscaledDelta * _timeScale;
        DeltaTime = _frameDelta;
        _unscaledTime += unscaledDelta;
        _time += _frameDelta;
    }

    /// <summary>Number of fixed steps due this frame, capped; the capped-off time is dropped.</summary>
    internal int FixedStepsDue()
    {
        double step = FixedDeltaTime;
        int due = (int)Math.Floor((_time - _fixedTime) / step + 1e-9);
        if (due > MaxFixedStepsPerFrame)
        {
            _fixedTime = _time - MaxFixedStepsPerFrame * step;
            due = MaxFixedStepsPerFrame;
        }
        return Math.Max(due, 0);
    }

    internal void EnterFixedStep()
    {
        InFixedStep = true;
        _fixedTime += FixedDeltaTime;
        DeltaTime = FixedDeltaTime;
    }

    internal void LeaveFixedSteps()
    {
        InFixedStep = false;
        DeltaTime = _frameDelta;
    }
}
