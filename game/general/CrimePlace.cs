using Cordon.Engine.SceneGraph;
using Template.Scripts.DI;
using Cordon.Engine.Mathematics;

namespace _Project.Scripts.General;

/// <summary>
/// A crime place: its crime contour (what the camera men face) and its camera spots (where they stand), both
/// authored with the level. It answers the nearest spot to a character; nothing is reserved, so two characters may
/// be sent to the same spot. A level composer checks with <see cref="CrimePlaceSystem.Validate"/> that every
/// crime place has a contour and at least one spot.
/// </summary>
public sealed class CrimePlace : InjectedMono
{
    private Transform? _crimeContour;
    private List<Transform> _positions = [];

    /// <summary>The crime contour of this crime place (authored).</summary>
    public Transform? CrimeContour
    {
        get => _crimeContour;
        set => _crimeContour = value;
    }

    /// <summary>The camera spots in authoring order (authored; an empty list when none are given).</summary>
    public List<Transform> Positions
    {
        get => _positions;
        set => _positions = value ?? [];
    }

    /// <summary>
    /// The camera spot nearest to <paramref name="charTransform"/> by straight-line distance between world positions,
    /// height included; of spots at the same distance the one listed first. Null when the crime place has no spot.
    /// </summary>
    public Transform? GetPlace(Transform charTransform)
    {
        ArgumentNullException.ThrowIfNull(charTransform);
        var from = charTransform.Position;
        Transform? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var spot in _positions)
        {
            if (spot is null)
            {
                continue;
            }
            float distance = StableMath.Distance(spot.Position, from);
            if (distance < bestDistance)
            {
                best = spot;
                bestDistance = distance;
            }
        }
        return best;
    }

    /// <summary>The crime contour of this crime place.</summary>
    public Transform? GetCrimePlace() => _crimeContour;
}
