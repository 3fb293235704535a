using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Cordon.Engine.Mathematics;

namespace Cordon.Engine.Rope;

// The per-substep work the solver drives: integration, attachments, the distance pass, velocities, tearing.
public sealed partial class RopeActor
{
    // Share of a follower's correction taken from its leader's velocity after a follow-the-leader pass. All of it keeps
    // the rope's momentum; less lets a swinging rope gain height, none makes it fly apart.
    private const float FollowerReaction = 1f;

    internal float[] InverseMassArray => _inverseMass;

    internal bool[] IntactArray => _intact;

    /// <summary>The particles as the solver steps them, one array per axis; loaded by <see cref="BeginStep"/>, written back by <see cref="EndStep"/>.</summary>
    internal RopeLanes Lanes => _lanes;

    /// <summary>Whether the constraint pass follows the leader: exactly one end is attached.</summary>
    internal bool FollowsTheLeader => (StartAttachment is null) != (EndAttachment is null);

    /// <summary>
    /// Takes the attachments' new targets (the ends move from the old ones to these over the step's substeps) and
    /// loads the particles into <see cref="Lanes"/>.
    /// </summary>
    internal void BeginStep(out float endMotion)
    {
        // Where the particles were at the end of the step before: drawing goes from here to where this step ends.
        Array.Copy(_positions, _stepFrom, _count);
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
            StartAttachment is null ? 0f : StableMath.Distance(_startFrom, _startTo),
            EndAttachment is null ? 0f : StableMath.Distance(_endFrom, _endTo));
        _lanes.Load(_count, _positions, _previous, _velocities, _inverseMass, _rest, _intact);
    }

    /// <summary>Writes the stepped particles back from <see cref="Lanes"/>.</summary>
    internal void EndStep()
    {
        _lanes.Store(_count, _positions, _previous, _velocities);
        LayoutChanged();
    }

    /// <summary>Largest particle speed, units per second.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal float MaxSpeed()
    {
        float max = 0f;
        for (int i = 0; i < _count; i++)
        {
            max = MathF.Max(max, StableMath.LengthSquared(_velocities[i]));
        }
        return MathF.Sqrt(max);
    }

    /// <summary>Gravity and damping on the free particles, then their motion over <paramref name="h"/> seconds.</summary>
    internal void Integrate(LaneWidth width, float h, Vector3 gravity, float damping)
    {
        float keep = MathF.Max(0f, 1f - (damping * h));
        RopeKernels.Integrate(width, _lanes, _count, h, gravity.X * h, gravity.Y * h, gravity.Z * h, keep);
    }

    /// <summary>Puts the attached ends at their targets, <paramref name="alpha"/> of the way through the step.</summary>
    internal void AttachEnds(float alpha)
    {
        if (StartAttachment is not null)
        {
            _lanes.SetPosition(0, StableMath.Lerp(_startFrom, _startTo, alpha));
        }
        if (EndAttachment is not null)
        {
            _lanes.SetPosition(_count - 1, StableMath.Lerp(_endFrom, _endTo, alpha));
        }
    }

    /// <summary>
    /// One pass over the distance constraints. It always runs the same way (a pass that changes direction would let a
    /// pinched rope flicker between two shapes). With exactly one end attached it follows the leader from that end:
    /// each segment moves only its far particle back to the rest distance, so the pass leaves every segment of the
    /// attached piece at its rest length however fast the end is dragged; <see cref="UpdateVelocities"/> then takes
    /// from each particle the correction given to its follower, as the pull it would have felt, so the rope does not
    /// look damped. Otherwise it puts the even segments back to rest length and then the odd ones, each sharing its
    /// correction between its free particles, so neither end's pull is favoured: the segments of one parity share no
    /// particle, so each half is done for all of them at once in vector registers.
    /// </summary>
    internal void SolveDistances(LaneWidth width)
    {
        bool startFixed = StartAttachment is not null;
        bool endFixed = EndAttachment is not null;
        _followDirection = 0;
        if (startFixed != endFixed)
        {
            FollowTheLeader(endFixed);
            return;
        }
        RopeKernels.SolvePhase(width, _lanes, _count, 0);
        RopeKernels.SolvePhase(width, _lanes, _count, 1);
    }

    /// <summary>
    /// Follow-the-leader from the attached end up to the first broken segment; the piece beyond a break hangs from
    /// nothing and gets the shared corrections.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FollowTheLeader(bool fromEnd)
    {
        int segments = _count - 1;
        _followDirection = fromEnd ? -1 : 1;
        Array.Clear(_corrections, 0, _count);
        bool following = true;
        for (int n = 0; n < segments; n++)
        {
            int k = fromEnd ? segments - 1 - n : n;
            int near = fromEnd ? k + 1 : k;
            int far = fromEnd ? k : k + 1;
            if (!_intact[k])
            {
                following = false;
                continue;
            }
            if (following && _inverseMass[far] > 0f)
            {
                FollowSegment(k, near, far);
            }
            else
            {
                SolveSegment(k, near, far);
            }
        }
    }

    /// <summary>Puts the far particle of segment <paramref name="k"/> at its rest distance from the near one, on their line.</summary>
    private void FollowSegment(int k, int near, int far)
    {
        var nearPosition = _lanes.Position(near);
        var farPosition = _lanes.Position(far);
        var delta = farPosition - nearPosition;
        float length = StableMath.Length(delta);
        if (length < 1e-9f)
        {
            return;
        }
        var target = nearPosition + (delta * (_rest[k] / length));
        _corrections[far] = target - farPosition;
        _lanes.SetPosition(far, target);
    }

    /// <summary>Puts segment <paramref name="k"/> back to its rest distance, moving its free particles evenly.</summary>
    private void SolveSegment(int k, int near, int far)
    {
        bool nearFree = _inverseMass[near] > 0f;
        bool farFree = _inverseMass[far] > 0f;
        if (!nearFree && !farFree)
        {
            return;
        }
        var nearPosition = _lanes.Position(near);
        var farPosition = _lanes.Position(far);
        var delta = farPosition - nearPosition;
        float length = StableMath.Length(delta);
        if (length < 1e-9f)
        {
            return;
        }
        float farShare = !nearFree ? 1f : !farFree ? 0f : 0.5f;
        var correction = delta * ((length - _rest[k]) / length);
        _lanes.SetPosition(near, nearPosition + (correction * (1f - farShare)));
        _lanes.SetPosition(far, farPosition - (correction * farShare));
    }

    internal void UpdateVelocities(LaneWidth width, float h)
    {
        float inverse = 1f / h;
        RopeKernels.UpdateVelocities(width, _lanes, _count, inverse);
        if (_followDirection == 0)
        {
            return;
        }
        // After a follow-the-leader pass: each free particle gives back what its follower was moved by, unless
        // friction holds it (the hold takes the pull; it also keeps float rounding in the corrections from adding up).
        float reaction = FollowerReaction * inverse;
        int from = Math.Max(0, -_followDirection);
        int to = Math.Min(_count, _count - _followDirection);
        var held = _lanes.Held;
        var vx = _lanes.VelocityX;
        var vy = _lanes.VelocityY;
        var vz = _lanes.VelocityZ;
        for (int i = from; i < to; i++)
        {
            if (_inverseMass[i] > 0f && held[i] == 0f)
            {
                var pull = _corrections[i + _followDirection] * reaction;
                vx[i] -= pull.X;
                vy[i] -= pull.Y;
                vz[i] -= pull.Z;
            }
        }
    }

    /// <summary>While tearing is on, breaks the segment stretched most past <see cref="TearResistance"/>; true when one broke.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
            float stretch = (StableMath.Distance(_positions[k], _positions[k + 1]) - _rest[k]) / MathF.Max(_rest[k], floor);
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
        LayoutChanged();
        RestChanged();
        return true;
    }

    /// <summary>
    /// The particles as drawn this frame, world space: <paramref name="fraction"/> (0 to 1) of the way from where the
    /// step before the last left them to where the last step did (see <see cref="Core.FrameTime.FixedStepFraction"/>),
    /// and the attached ends on their attachments as they are now. Only for drawing: the simulation is not touched.
    /// Writes <see cref="ParticleCount"/> positions into <paramref name="into"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void GetDrawnPositions(Span<Vector3> into, float fraction)
    {
        if (into.Length < _count)
        {
            throw new ArgumentException($"room for {into.Length} positions, the rope has {_count}", nameof(into));
        }
        // StableMath.Lerp per coordinate, a whole vector of coordinates at a time: element-wise, so the same bits.
        var from = MemoryMarshal.Cast<Vector3, float>(_stepFrom.AsSpan(0, _count));
        var to = MemoryMarshal.Cast<Vector3, float>(_positions.AsSpan(0, _count));
        var drawn = MemoryMarshal.Cast<Vector3, float>(into[.._count]);
        float keep = 1f - fraction;
        int at = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var keepVector = new Vector<float>(keep);
            var fractionVector = new Vector<float>(fraction);
            for (; at <= drawn.Length - Vector<float>.Count; at += Vector<float>.Count)
            {
                var lerped = (new Vector<float>(from[at..]) * keepVector) + (new Vector<float>(to[at..]) * fractionVector);
                lerped.CopyTo(drawn[at..]);
            }
        }
        for (; at < drawn.Length; at++)
        {
            drawn[at] = (from[at] * keep) + (to[at] * fraction);
        }
        if (_count > 0 && StartAttachment is { } start)
        {
            into[0] = start.Position;
        }
        if (_count > 1 && EndAttachment is { } end)
        {
            into[_count - 1] = end.Position;
        }
    }
}
