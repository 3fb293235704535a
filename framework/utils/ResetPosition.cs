using System.Numerics;
using Cordon.Engine.SceneGraph;
using Cordon.Engine.Mathematics;

/// <summary>Puts its object back at its first-frame world position once it strays <see cref="distanceToReset"/> or more from it.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Authored field name of scenes.")]
public sealed class ResetPosition : Behaviour
{
    /// <summary>Distance from the start, world units, at which the object is put back.</summary>
    public float distanceToReset = 5f;

    private Vector3 _startPosition;

    protected override void OnFirstFrame() => _startPosition = Transform.Position;

    protected override void OnFrame()
    {
        if (StableMath.Distance(_startPosition, Transform.Position) >= distanceToReset)
        {
            Transform.Position = _startPosition;
        }
    }
}
