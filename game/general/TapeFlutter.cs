using System.Numerics;
using Cordon.Engine.Mathematics;
using Cordon.Engine.SceneGraph;

namespace _Project.Scripts.General;

/// <summary>
/// Makes a crime place's police tape flap in the wind: every tape piece under this object (objects named "Tape")
/// rocks about its own length, each a little out of step with its neighbours so that a wave runs round the outline.
/// Purely visual; the pieces' authored rotations are kept and the rocking is added to them. Nothing is allocated
/// per frame.
/// </summary>
public sealed class TapeFlutter : Behaviour
{
    /// <summary>Largest rock either way, degrees.</summary>
    public float Amplitude { get; set; } = 22f;

    /// <summary>Rocks per second.</summary>
    public float Frequency { get; set; } = 0.9f;

    /// <summary>Phase step from one piece to the next, radians.</summary>
    public float PhaseStep { get; set; } = 1.3f;

    private readonly List<(Transform Piece, Quaternion Authored)> _pieces = [];

    protected override void OnCreate()
    {
        foreach (var child in Transform.Children)
        {
            if (child.SceneObject.Name == "Tape")
            {
                _pieces.Add((child, child.LocalRotation));
            }
        }
    }

    protected override void OnFrame()
    {
        float t = Runtime.Time.Time * Frequency * MathF.Tau;
        for (int i = 0; i < _pieces.Count; i++)
        {
            var (piece, authored) = _pieces[i];
            float roll = MathF.Sin(t + (i * PhaseStep)) * Amplitude;
            piece.LocalRotation = StableMath.Multiply(authored, Rotations.Euler(0f, 0f, roll));
        }
    }
}
