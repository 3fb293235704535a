using System.Numerics;

namespace Cordon.Engine.Rope;

// The per-substep work the solver drives: integration, attachments, the distance pass, velocities, tearing.
public sealed partial class RopeActor
{
    internal Vector3[] PositionArray => _positions;

    internal Vector3[] PreviousArray => _previous;

    internal float[] InverseMassArray => _inverseMass;

    internal bool[] IntactArray => _intact;

    /// <summary>Takes the attachments' new targets; the ends move from the old ones to these over the step's substeps.</summary>
    internal void BeginStep(out float endMotion)
    {
        var start = StartAttachment?.Position ?? _positions[0];
        var end = EndAttachment?.Position ?? _positions[_count - 1];
        if (!_targetsKnown)
        {
            _startTo = StartAttachment is null ? start : _positions[0];
            _endTo = EndAttachment is null ? end : _positions[_count - 1];
            _targetsKnown = true;
        }
        _startFrom = _startTo;
        _endFrom = _endTo;
        _startTo = start;
        _endTo = end;
        endMotion = MathF.Max(
            StartAttachment is null ? 0f : Vector3.Distance(_startFrom, _startTo),
            EndAttachment is null ? 0f : Vector3.Distance(_endFrom, _endTo));
    }

    /// <summary>Largest particle speed, units per second.</summary>
    internal float MaxSpeed()
    {
        float max = 0f;
        for (int i = 0; i < _count; i++)
        {
            max = MathF.Max(max, _velocities[i].LengthSquared());
        }
        return MathF.Sqrt(max);
    }

    internal void Integrate(float h, Vector3 gravity, float damping)
    {
        var dv = gravity * h;
        float keep = MathF.Max(0f, 1f - (damping * h));
        var positions = _positions.AsSpan(0, _count);
        var previous = _previous.AsSpan(0, _count);
        var velocities = _velocities.AsSpan(0, _count);
        var inverseMass = _inverseMass.AsSpan(0, _count);
        for (int i = 0; i < positions.Length; i++)
        {
            previous[i] = positions[i];
            if (inverseMass[i] > 0f)
            {
                var v = (velocities[i] + dv) * keep;
                velocities[i] = v;
                positions[i] += v * h;
            }
        }
    }

    /// <summary>Puts the attached ends at their targets, <paramref name="alpha"/> of the way through the step.</summary>
    internal void AttachEnds(float alpha)
    {
        if (StartAttachment is not null)
        {
            _positions[0] = Vector3.Lerp(_startFrom, _startTo, alpha);
        }
        if (EndAttachment is not null)
        {
            _positions[_count - 1] = Vector3.Lerp(_endFrom, _endTo, alpha);
        }
    }

    /// <summary>
    /// One Gauss-Seidel pass over the distance constraints. It always runs the same way (a pass that changes
    /// direction would let a pinched rope flicker between two shapes): away from the attached end, so its pull travels
    /// down the rope within the pass; from both ends towards the middle when both are attached; from the start when
    /// neither is.
    /// </summary>
    internal void SolveDistances()
    {
        bool startFixed = StartAttachment is not null;
        bool endFixed = EndAttachment is not null;
        int segments = _count - 1;
        if (startFixed && endFixed)
        {
            // Pinned at both ends: from each end towards the middle, so neither end's pull is favoured.
            int middle = segments / 2;
            for (int k = 0; k < middle; k++)
            {
                SolveSegment(k, k, k + 1);
            }
            for (int k = segments - 1; k >= middle; k--)
            {
                SolveSegment(k, k + 1, k);
            }
        }
        else if (!endFixed)
        {
            for (int k = 0; k < segments; k++)
            {
                SolveSegment(k, k, k + 1);
            }
        }
        else
        {
            for (int k = segments - 1; k >= 0; k--)
            {
                SolveSegment(k, k + 1, k);
            }
        }
    }

    /// <summary>Puts segment <paramref name="k"/> back to its rest distance, moving its free particles evenly.</summary>
    private void SolveSegment(int k, int near, int far)
    {
        if (!_intact[k])
        {
            return;
        }
        bool nearFree = _inverseMass[near] > 0f;
        bool farFree = _inverseMass[far] > 0f;
        if (!nearFree && !farFree)
        {
            return;
        }
        var delta = _positions[far] - _positions[near];
        float length = delta.Length();
        if (length < 1e-9f)
        {
            return;
        }
        float farShare = !nearFree ? 1f : !farFree ? 0f : 0.5f;
        var correction = delta * ((length - _rest[k]) / length);
        _positions[near] += correction * (1f - farShare);
        _positions[far] -= correction * farShare;
    }

    internal void UpdateVelocities(float h)
    {
        float inverse = 1f / h;
        var positions = _positions.AsSpan(0, _count);
        var previous = _previous.AsSpan(0, _count);
        var velocities = _velocities.AsSpan(0, _count);
        for (int i = 0; i < positions.Length; i++)
        {
            velocities[i] = (positions[i] - previous[i]) * inverse;
        }
    }

    /// <summary>While tearing is on, breaks the segment stretched most past <see cref="TearResistance"/>; true when one broke.</summary>
    internal bool TearOverstretched()
    {
        if (!TearingEnabled)
        {
            return false;
        }
        int worst = -1;
        float worstStretch = TearResistance;
        float floor = Spacing * 0.01f;
        for (int k = 0; k < _count - 1; k++)
        {
            if (!_intact[k])
            {
                continue;
            }
            float stretch = (Vector3.Distance(_positions[k], _positions[k + 1]) - _rest[k]) / MathF.Max(_rest[k], floor);
            if (stretch > worstStretch)
            {
                worstStretch = stretch;
                worst = k;
            }
        }
        if (worst < 0)
        {
            return false;
        }
        _intact[worst] = false;
        TearCount++;
        TopologyVersion++;
        return true;
    }
}
