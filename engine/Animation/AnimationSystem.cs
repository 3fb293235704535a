using Cordon.Engine.Core;
using Cordon.Engine.SceneGraph;

namespace Cordon.Engine.Animation;

/// <summary>
/// Steps every enabled <see cref="Animator"/> and <see cref="ClipAnimation"/> of a runtime at
/// <see cref="FramePhase.Animation"/> (after tweens, before the after-frame callbacks), by the frame's game time.
/// Stepping allocates nothing.
/// </summary>
public sealed class AnimationSystem : RuntimeSystem
{
    private readonly List<Component?> _members = [];
    private bool _hasGaps;

    private AnimationSystem(GameRuntime runtime) : base(runtime)
    {
    }

    public static AnimationSystem Of(GameRuntime runtime) => runtime.GetSystem(static r => new AnimationSystem(r));

    public override FramePhase Phases => FramePhase.Animation;

    /// <summary>Number of animators and clip animations stepped each frame.</summary>
    public int Count
    {
        get
        {
            int count = 0;
            foreach (var member in _members)
            {
                if (member is not null)
                {
                    count++;
                }
            }
            return count;
        }
    }

    protected internal override void Run(FramePhase phase)
    {
        float dt = Runtime.Time.DeltaTime;
        // Members enabled during the walk start next frame; those disabled leave a gap.
        int count = _members.Count;
        for (int i = 0; i < count; i++)
        {
            var member = _members[i];
            try
            {
                switch (member)
                {
                    case Animator animator when animator.IsActiveAndEnabled:
                        animator.Step(dt);
                        break;
                    case ClipAnimation clip when clip.IsActiveAndEnabled:
                        clip.Step(dt);
                        break;
                }
            }
            catch (Exception failure)
            {
                Runtime.Log.Exception(failure);
            }
        }
        if (_hasGaps)
        {
            _hasGaps = false;
            _members.RemoveAll(IsGap);
        }
    }

    internal void Register(Component member)
    {
        if (!_members.Contains(member))
        {
            _members.Add(member);
        }
    }

    internal void Unregister(Component member)
    {
        int at = _members.IndexOf(member);
        if (at >= 0)
        {
            _members[at] = null;
            _hasGaps = true;
        }
    }

    protected internal override void OnSceneUnloading(Scene scene)
    {
        _members.Clear();
        _hasGaps = false;
    }

    private static readonly Predicate<Component?> IsGap = static m => m is null;
}
