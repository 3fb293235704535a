using System.Globalization;
using Cordon.Engine.Routines;
using Cordon.Engine.UI;
using Cordon.Engine.SceneGraph;

namespace Template.Scripts.Ui;

/// <summary>
/// Counts a whole number up (or down) in a text over <see cref="Duration"/> seconds of game time, easing out, so that
/// a reward is seen landing in a total: <see cref="Prepare"/> formats every value between the two ends ahead (the
/// count then allocates nothing), <see cref="Play"/> runs it. Each value is <see cref="Prefix"/> followed by the
/// number in invariant digits. A plain behaviour, not injected: the screens it sits on are switched on when they
/// show, and an injected component would be registered then.
/// </summary>
public sealed class CounterAnimation : Behaviour
{
    /// <summary>Longest count that is formatted ahead; a longer one jumps in at most this many steps.</summary>
    public const int MaxSteps = 200;

    private Routine? _routine;
    private RoutineSteps? _steps;
    private string[] _values = [];
    private int _from;
    private int _to;
    private float _elapsed;

    /// <summary>The text counted in (authored).</summary>
    public Text? Target { get; set; }

    /// <summary>Written before the number (authored), for example "TOTAL ".</summary>
    public string Prefix { get; set; } = "";

    /// <summary>Seconds of game time the count takes (authored; 1 by default).</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>The value shown last.</summary>
    public int Shown { get; private set; }

    /// <summary>Whether the count is running.</summary>
    public bool IsPlaying => _routine is { IsRunning: true };

    /// <summary>Formats the values from <paramref name="from"/> to <paramref name="to"/> ahead and shows <paramref name="from"/>.</summary>
    public void Prepare(int from, int to)
    {
        _from = from;
        _to = to;
        // The screen holding the count is usually inactive until it shows, so its start hook has not run yet.
        _routine ??= new Routine(this);
        _steps ??= new RoutineSteps(Step);
        int count = Math.Min(Math.Abs(to - from), MaxSteps) + 1;
        if (_values.Length != count)
        {
            _values = new string[count];
        }
        for (int i = 0; i < count; i++)
        {
            _values[i] = Prefix + ValueAt(i, count).ToString(CultureInfo.InvariantCulture);
        }
        Show(0);
    }

    /// <summary>Counts from the prepared start to the prepared end (prepared as <paramref name="from"/>, <paramref name="to"/> when they differ).</summary>
    public void Play(int from, int to)
    {
        if (from != _from || to != _to || _values.Length == 0)
        {
            Prepare(from, to);
        }
        _elapsed = 0f;
        _routine ??= new Routine(this);
        _steps ??= new RoutineSteps(Step);
        _routine.Stop();
        Show(0);
        _routine.Start(_steps.Rewind());
    }

    private Wait? Step(int step)
    {
        float t = Duration > 0f ? Math.Clamp(_elapsed / Duration, 0f, 1f) : 1f;
        // Ease out: quick at first, settling on the total.
        float eased = 1f - ((1f - t) * (1f - t));
        Show((int)MathF.Round(eased * (_values.Length - 1)));
        if (t >= 1f)
        {
            return null;
        }
        _elapsed += Runtime.Time.DeltaTime;
        return Wait.NextFrame;
    }

    private int ValueAt(int index, int count) =>
        count <= 1 ? _to : _from + (int)MathF.Round((float)(_to - _from) * index / (count - 1));

    private void Show(int index)
    {
        if (_values.Length == 0)
        {
            return;
        }
        index = Math.Clamp(index, 0, _values.Length - 1);
        Shown = ValueAt(index, _values.Length);
        if (Target is not null)
        {
            Target.Value = _values[index];
        }
    }
}
