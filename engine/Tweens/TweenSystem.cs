using System.Numerics;
using Cordon.Engine.Core;
using Cordon.Engine.Mathematics;
using Cordon.Engine.Rendering;
using Cordon.Engine.SceneGraph;
using Cordon.Engine.UI;

namespace Cordon.Engine.Tweens;

/// <summary>
/// The runtime's tweens, stepped at <see cref="FramePhase.Tweens"/> (after the frame's routines) in the order they
/// were made. A tween made during a frame takes its first step in the next one, so it reaches its end
/// <see cref="Tween.Duration"/> seconds after it was made. Stepping allocates nothing, and neither does making a
/// position or look-at tween that reuses an ended one (see <see cref="ReservePosition"/>).
/// </summary>
public sealed class TweenSystem : RuntimeSystem
{
    // A tween run again while still listed leaves a null in its old place, so that it steps where a new one would.
    private readonly List<Tween?> _tweens = [];
    private bool _hasEnded;
    private int _reserved;

    private TweenSystem(GameRuntime runtime) : base(runtime)
    {
    }

    /// <summary>The tween system of <paramref name="runtime"/>, created on first request.</summary>
    public static TweenSystem Of(GameRuntime runtime) => runtime.GetSystem(static r => new TweenSystem(r));

    public override FramePhase Phases => FramePhase.Tweens | FramePhase.EndOfFrame;

    /// <summary>Number of tweens still running.</summary>
    public int ActiveCount
    {
        get
        {
            int count = 0;
            foreach (var tween in _tweens)
            {
                if (tween is { IsActive: true })
                {
                    count++;
                }
            }
            return count;
        }
    }

    /// <summary>Moves <paramref name="target"/>'s world position to <paramref name="to"/>.</summary>
    public Tween Position(Transform target, Vector3 to, float duration) => Add(new PositionTween(this, NotNull(target), to, duration));

    /// <summary>
    /// Same as <see cref="Position(Transform, Vector3, float)"/>, but when <paramref name="reuse"/> is an ended position
    /// tween of <paramref name="target"/> from this system it runs again as the new tween, allocating nothing.
    /// </summary>
    public Tween Position(Transform target, Vector3 to, float duration, Tween? reuse)
    {
        if (reuse is PositionTween ended && CanReuse(ended, target))
        {
            ended.Restart(to, duration);
            return Relist(ended);
        }
        return Position(target, to, duration);
    }

    /// <summary>
    /// Same as <see cref="LookAt(Transform, Vector3, float)"/>, but when <paramref name="reuse"/> is an ended look-at
    /// tween of <paramref name="target"/> from this system it runs again as the new tween, allocating nothing.
    /// </summary>
    public Tween LookAt(Transform target, Vector3 point, float duration, Tween? reuse)
    {
        if (reuse is LookAtTween ended && CanReuse(ended, target))
        {
            ended.Restart(LookTarget(target, point), duration);
            return Relist(ended);
        }
        return LookAt(target, point, duration);
    }

    /// <summary>
    /// Same as <see cref="OrthographicSize(Camera, float, float)"/>, but when <paramref name="reuse"/> is an ended
    /// size tween of <paramref name="target"/> from this system it runs again as the new tween, allocating nothing.
    /// </summary>
    public Tween OrthographicSize(Camera target, float to, float duration, Tween? reuse)
    {
        if (reuse is OrthographicSizeTween ended && CanReuse(ended, target))
        {
            ended.Restart(to, duration);
            return Relist(ended);
        }
        return OrthographicSize(target, to, duration);
    }

    /// <summary>
    /// An ended position tween of <paramref name="target"/> that changes nothing: made at a scene's start and passed
    /// later as the tween to reuse, so that the tween made during play allocates nothing.
    /// </summary>
    public Tween ReservePosition(Transform target) => Reserve(new PositionTween(this, NotNull(target), target.Position, 0f));

    /// <summary>An ended orthographic-size tween of <paramref name="target"/> to reuse later (see <see cref="ReservePosition"/>).</summary>
    public Tween ReserveOrthographicSize(Camera target) =>
        Reserve(new OrthographicSizeTween(this, NotNull(target), target.OrthographicSize, 0f));

    /// <summary>An ended look-at tween of <paramref name="target"/> to reuse later (see <see cref="ReservePosition"/>).</summary>
    public Tween ReserveLookAt(Transform target) => Reserve(new LookAtTween(this, NotNull(target), target.Rotation, 0f));

    /// <summary>Changes <paramref name="target"/>'s local scale to <paramref name="to"/>.</summary>
    public Tween LocalScale(Transform target, Vector3 to, float duration) => Add(new LocalScaleTween(this, NotNull(target), to, duration));

    /// <summary>Turns <paramref name="target"/> until its forward points at the world point <paramref name="point"/> (the turn is fixed now).</summary>
    public Tween LookAt(Transform target, Vector3 point, float duration)
    {
        NotNull(target);
        return Add(new LookAtTween(this, target, LookTarget(target, point), duration));
    }

    private static Quaternion LookTarget(Transform target, Vector3 point)
    {
        Vector3 forward = point - target.Position;
        return StableMath.LengthSquared(forward) < 1e-12f ? target.Rotation : Rotations.LookRotation(forward, Vector3.UnitY);
    }

    /// <summary>Changes a rect's size relative to its anchors (<see cref="RectTransform.SizeDelta"/>) to <paramref name="to"/>, canvas units.</summary>
    public Tween Size(RectTransform target, Vector2 to, float duration) => Add(new SizeTween(this, NotNull(target), to, duration));

    /// <summary>Fades a graphic's colour alpha to <paramref name="to"/>.</summary>
    public Tween Alpha(Graphic target, float to, float duration) => Add(new GraphicAlphaTween(this, NotNull(target), to, duration));

    /// <summary>Fades a canvas group (and so its whole subtree) to <paramref name="to"/>.</summary>
    public Tween Alpha(CanvasGroup target, float to, float duration) => Add(new GroupAlphaTween(this, NotNull(target), to, duration));

    /// <summary>Fades the alpha of a material's main colour ("_Color"); <paramref name="owner"/>'s destruction ends it.</summary>
    public Tween Alpha(Material target, float to, float duration, SceneObject? owner = null) =>
        Add(new MaterialAlphaTween(this, NotNull(target), owner, to, duration));

    /// <summary>Changes a camera's orthographic size (half the view's height, world units) to <paramref name="to"/>.</summary>
    public Tween OrthographicSize(Camera target, float to, float duration) => Add(new OrthographicSizeTween(this, NotNull(target), to, duration));

    /// <summary>Moves a number from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="setter"/>.</summary>
    public Tween Float(float from, float to, float duration, Action<float> setter, SceneObject? owner = null)
    {
        ArgumentNullException.ThrowIfNull(setter);
        return Add(new FloatTween(this, setter, owner, from, to, duration, setter));
    }

    /// <summary>Kills every running tween of <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        int killed = 0;
        // Indexing: completing a tween may start new ones.
        for (int i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (tween is { IsActive: true } && ReferenceEquals(tween.Target, target))
            {
                tween.Kill(complete);
                killed++;
            }
        }
        return killed;
    }

    protected internal override void Run(FramePhase phase)
    {
        if (phase == FramePhase.Tweens)
        {
            Step();
            return;
        }
        DropDead();
    }

    private void Step()
    {
        var time = Runtime.Time;
        long frame = time.FrameCount;
        // Tweens made by a completion callback now wait for the next frame.
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (tween is null || !tween.IsActive || tween.CreatedFrame == frame)
            {
                continue;
            }
            if (!tween.TargetAlive)
            {
                tween.Kill();
                continue;
            }
            try
            {
                tween.Step(tween.IsUnscaled ? time.UnscaledDeltaTime : time.DeltaTime);
            }
            catch (Exception failure)
            {
                tween.Kill();
                Runtime.Log.Exception(failure);
            }
        }
    }

    private void DropDead()
    {
        foreach (var tween in _tweens)
        {
            if (tween is { IsActive: true, TargetAlive: false })
            {
                tween.Kill();
            }
        }
        if (_hasEnded)
        {
            _hasEnded = false;
            _tweens.RemoveAll(Ended);
        }
    }

    internal void NoteEnded() => _hasEnded = true;

    protected internal override void OnSceneUnloading(Scene scene)
    {
        // Tweens end with their scene, whatever their target.
        foreach (var tween in _tweens)
        {
            if (tween is not null)
            {
                tween.Kill();
                tween.Listed = false;
            }
        }
        _tweens.Clear();
        _hasEnded = false;
        _reserved = 0;
    }

    private Tween Add(Tween tween)
    {
        _tweens.Add(tween);
        tween.Listed = true;
        return tween;
    }

    private bool CanReuse(Tween tween, object target) =>
        !tween.IsActive && tween.System == this && ReferenceEquals(tween.Target, target);

    private Tween Relist(Tween tween)
    {
        if (tween.Listed)
        {
            _tweens[_tweens.IndexOf(tween)] = null;
            _hasEnded = true;
        }
        return Add(tween);
    }

    private Tween Reserve(Tween tween)
    {
        tween.EndUnused();
        // Room in the list for every reserve running at once beside what runs now.
        _reserved++;
        _tweens.EnsureCapacity(_tweens.Count + _reserved);
        return tween;
    }

    private static T NotNull<T>(T value) where T : class
    {
        ArgumentNullException.ThrowIfNull(value);
        return value;
    }

    private static readonly Predicate<Tween?> Ended = static t =>
    {
        if (t is { IsActive: true })
        {
            return false;
        }
        if (t is not null)
        {
            t.Listed = false;
        }
        return true;
    };
}
