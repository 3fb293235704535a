using System.Numerics;
using Cordon.Engine.Mathematics;
using Cordon.Engine.Rendering;
using Cordon.Engine.SceneGraph;
using Cordon.Engine.UI;

namespace Cordon.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimationClip"/> on its own object, stepped at the animation phase of the frame.
/// The position channel moves a UI element's anchored position (x, y) or else the transform's local position;
/// alpha goes to a canvas group on the object, else its graphic, else its renderer's own material.
/// <see cref="Play()"/> shows the clip's first pose at once, so the object never appears in its authored pose first.
/// </summary>
public sealed class ClipAnimation : Component
{
    /// <summary>The clip <see cref="Play()"/> plays.</summary>
    public AnimationClip? Clip { get; set; }

    /// <summary>Whether the default clip starts when the component is enabled.</summary>
    public bool PlayAutomatically { get; set; } = true;

    /// <summary>Playback speed; 1 is normal.</summary>
    public float Speed { get; set; } = 1f;

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; private set; }

    /// <summary>The clip being played (the default one unless another was given).</summary>
    public AnimationClip? Playing { get; private set; }

    /// <summary>Plays the default clip from its start; returns false when there is none.</summary>
    public bool Play() => Play(Clip);

    /// <summary>Plays <paramref name="clip"/> from its start; returns false when it is null.</summary>
    public bool Play(AnimationClip? clip)
    {
        if (clip is null)
        {
            Runtime.Log.Warning($"ClipAnimation on '{SceneObject.Name}' has no clip to play");
            return false;
        }
        Playing = clip;
        Time = 0f;
        IsPlaying = true;
        Apply(clip, 0f);
        return true;
    }

    /// <summary>Stops where it is; the object keeps its current pose.</summary>
    public void Stop() => IsPlaying = false;

    internal void Step(float deltaTime)
    {
        var clip = Playing;
        if (!IsPlaying || clip is null)
        {
            return;
        }
        Time += deltaTime * Speed;
        if (Time >= clip.Length)
        {
            if (clip.Wrap == ClipWrap.Loop && clip.Length > 0f)
            {
                Time %= clip.Length;
            }
            else
            {
                Time = clip.Length;
                IsPlaying = false;
            }
        }
        Apply(clip, Time);
    }

    private void Apply(AnimationClip clip, float time)
    {
        var transform = Transform;
        if (clip.SamplePosition(time, out Vector3 position))
        {
            var rect = SceneObject.GetComponent<RectTransform>();
            if (rect is not null)
            {
                rect.AnchoredPosition = new Vector2(position.X, position.Y);
            }
            else
            {
                transform.LocalPosition = position;
            }
        }
        if (clip.SampleScale(time, out Vector3 scale))
        {
            transform.LocalScale = scale;
        }
        if (clip.SampleRotation(time, out Vector3 euler))
        {
            transform.LocalRotation = Rotations.Euler(euler);
        }
        if (clip.SampleAlpha(time, out float alpha))
        {
            ApplyAlpha(alpha);
        }
    }

    private void ApplyAlpha(float alpha)
    {
        var group = SceneObject.GetComponent<CanvasGroup>();
        if (group is not null)
        {
            group.Alpha = alpha;
            return;
        }
        var graphic = SceneObject.GetComponent<Graphic>();
        if (graphic is not null)
        {
            graphic.Alpha = alpha;
            return;
        }
        var renderer = SceneObject.GetComponent<MeshRenderer>();
        if (renderer is not null)
        {
            renderer.Material.Color = renderer.Material.Color.WithAlpha(alpha);
        }
    }

    protected internal override void OnEnabled()
    {
        AnimationSystem.Of(Runtime).Register(this);
        if (PlayAutomatically && Clip is not null && !IsPlaying)
        {
            Play();
        }
    }

    protected internal override void OnDisabled() => AnimationSystem.Of(Runtime).Unregister(this);
}
