using Cordon.Engine.SceneGraph;

namespace _Project.Scripts.Rope;

/// <summary>A rope pick-up: touching it raises the rope allowance by <see cref="Length"/> world units, once.</summary>
public sealed class RopeCollectable : Behaviour
{
    private float _length;

    /// <summary>The length this pick-up adds to the rope allowance, world units (authored with the level).</summary>
    public float Length => _length;

    /// <summary>Authors the length: a finite number of at least 0 world units.</summary>
    public RopeCollectable WithLength(float length)
    {
        if (!float.IsFinite(length) || length < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, "RopeCollectable.Length must be a finite number of at least 0 world units");
        }
        _length = length;
        return this;
    }
}
