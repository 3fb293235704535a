using Cordon.Engine.Content;
using Cordon.Engine.SceneGraph;
using Cordon.Engine.Mathematics;

namespace _Project.Scripts.General;

/// <summary>
/// The level's crime places, authored in order. Camera men ask it once, at the start of the scene, where to go:
/// the nearest crime place (by the position of its own object, not of its spots) and within it the nearest spot.
/// One active instance per level; camera men find it by searching the scene.
/// </summary>
public sealed class CrimePlaceSystem : Behaviour
{
    private List<CrimePlace> _crimePlaces = [];

    /// <summary>The crime places in authoring order (authored; an empty list when none are given).</summary>
    public List<CrimePlace> CrimePlaces
    {
        get => _crimePlaces;
        set => _crimePlaces = value ?? [];
    }

    /// <summary>
    /// A new <see cref="CrimePlaceData"/> for a character at <paramref name="charTransform"/>: the crime place whose
    /// object is nearest (straight-line world distance, height included; the first listed among equals), its spot
    /// nearest to the character and its crime contour. Null when the level has no usable crime place, which
    /// <see cref="Validate"/> refuses before a level is played.
    /// </summary>
    public CrimePlaceData? GetCrimePlace(Transform charTransform)
    {
        ArgumentNullException.ThrowIfNull(charTransform);
        var from = charTransform.Position;
        CrimePlace? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var crimePlace in _crimePlaces)
        {
            if (crimePlace is null)
            {
                continue;
            }
            float distance = StableMath.Distance(crimePlace.Transform.Position, from);
            if (distance < bestDistance)
            {
                best = crimePlace;
                bestDistance = distance;
            }
        }
        if (best is null)
        {
            return null;
        }
        var spot = best.GetPlace(charTransform);
        var contour = best.GetCrimePlace();
        return spot is null || contour is null ? null : new CrimePlaceData(spot, contour);
    }

    /// <summary>
    /// Refuses a level whose crime places cannot answer every query: no crime place, an empty entry, a crime place
    /// without a crime contour, or one without a camera spot (or with an empty spot entry). The level composer calls
    /// this once the level is built; the message names <paramref name="levelFile"/>, the field and the crime place.
    /// </summary>
    /// <exception cref="ContentFileException">The level's crime places are incomplete.</exception>
    public void Validate(string levelFile)
    {
        if (_crimePlaces.Count == 0)
        {
            throw new ContentFileException(levelFile, "crimePlaces", "the level needs at least one crime place");
        }
        for (int i = 0; i < _crimePlaces.Count; i++)
        {
            var crimePlace = _crimePlaces[i];
            string field = $"crimePlaces[{i}]";
            if (crimePlace is null)
            {
                throw new ContentFileException(levelFile, field, "is empty");
            }
            string name = crimePlace.SceneObject.Name;
            if (crimePlace.CrimeContour is null)
            {
                throw new ContentFileException(levelFile, field + ".crimeContour", $"crime place '{name}' has no crime contour");
            }
            if (crimePlace.Positions.Count == 0)
            {
                throw new ContentFileException(levelFile, field + ".positions", $"crime place '{name}' needs at least one camera spot");
            }
            for (int j = 0; j < crimePlace.Positions.Count; j++)
            {
                if (crimePlace.Positions[j] is null)
                {
                    throw new ContentFileException(levelFile, $"{field}.positions[{j}]", $"camera spot of crime place '{name}' is empty");
                }
            }
        }
    }
}
