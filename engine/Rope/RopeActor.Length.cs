using Cordon.Engine.Mathematics;

namespace Cordon.Engine.Rope;

// Adding and removing particles for the length cursor.
public sealed partial class RopeActor
{
    /// <summary>
    /// Sets segment <paramref name="segment"/>'s rest distance so the rope's rest length moves towards
    /// <paramref name="restLength"/>, adding particles into that segment (on its current line, so nothing lurches)
    /// or removing them from the side of <paramref name="interiorForward"/> as the segment grows past the spacing or
    /// shrinks to nothing. Returns the segment's index afterwards.
    /// </summary>
    internal int ChangeLengthAt(int segment, bool interiorForward, float restLength)
    {
        if (!_intact[segment])
        {
            return segment;
        }
        float target = Math.Clamp(restLength, 0f, MaxRestLength);
        float rest = _rest[segment] + (target - RestLength);
        // A sliver below a thousandth of the spacing (float rounding) neither adds a particle nor keeps one.
        float sliver = Spacing * 1e-3f;
        while (rest > Spacing + sliver && _count < PoolSize)
        {
            // The new particle splits the segment by rest distance: the spacing on the interior side, the rest on the end side.
            float endSide = rest - Spacing;
            if (interiorForward)
            {
                InsertIntoSegment(segment, endSide, Spacing);
            }
            else
            {
                InsertIntoSegment(segment, Spacing, endSide);
                segment++;
            }
            rest = endSide;
        }
        rest = MathF.Min(rest, Spacing + sliver);
        while (rest <= sliver)
        {
            int neighbour = interiorForward ? segment + 1 : segment - 1;
            if (neighbour < 0 || neighbour >= _count - 1 || !_intact[neighbour])
            {
                break;
            }
            float merged = rest + _rest[neighbour];
            if (interiorForward)
            {
                RemoveParticle(segment + 1, merged);
            }
            else
            {
                RemoveParticle(segment, merged);
                segment--;
            }
            rest = merged;
        }
        _rest[segment] = MathF.Max(0f, rest);
        RestChanged();
        return segment;
    }

    /// <summary>Splits segment <paramref name="k"/> with a new particle; the two parts get the given rest distances.</summary>
    private void InsertIntoSegment(int k, float restBefore, float restAfter)
    {
        int at = k + 1;
        int moving = _count - at;
        Array.Copy(_positions, at, _positions, at + 1, moving);
        Array.Copy(_previous, at, _previous, at + 1, moving);
        Array.Copy(_stepFrom, at, _stepFrom, at + 1, moving);
        Array.Copy(_velocities, at, _velocities, at + 1, moving);
        Array.Copy(_inverseMass, at, _inverseMass, at + 1, moving);
        Array.Copy(_rest, at, _rest, at + 1, moving - 1);
        Array.Copy(_intact, at, _intact, at + 1, moving - 1);
        float total = restBefore + restAfter;
        float t = total > 0f ? restBefore / total : 0.5f;
        _positions[at] = StableMath.Lerp(_positions[k], _positions[at + 1], t);
        _previous[at] = StableMath.Lerp(_previous[k], _previous[at + 1], t);
        _stepFrom[at] = StableMath.Lerp(_stepFrom[k], _stepFrom[at + 1], t);
        _velocities[at] = StableMath.Lerp(_velocities[k], _velocities[at + 1], t);
        _inverseMass[at] = 1f;
        _rest[k] = restBefore;
        _rest[at] = restAfter;
        _intact[at] = true;
        _count++;
        TopologyVersion++;
        LayoutChanged();
        RestChanged();
    }

    /// <summary>Removes interior particle <paramref name="i"/>; the segment that then joins its neighbours gets <paramref name="mergedRest"/>.</summary>
    private void RemoveParticle(int i, float mergedRest)
    {
        int moving = _count - i - 1;
        Array.Copy(_positions, i + 1, _positions, i, moving);
        Array.Copy(_previous, i + 1, _previous, i, moving);
        Array.Copy(_stepFrom, i + 1, _stepFrom, i, moving);
        Array.Copy(_velocities, i + 1, _velocities, i, moving);
        Array.Copy(_inverseMass, i + 1, _inverseMass, i, moving);
        Array.Copy(_rest, i + 1, _rest, i, moving - 1);
        Array.Copy(_intact, i + 1, _intact, i, moving - 1);
        _rest[i - 1] = mergedRest;
        _count--;
        TopologyVersion++;
        LayoutChanged();
        RestChanged();
    }
}
