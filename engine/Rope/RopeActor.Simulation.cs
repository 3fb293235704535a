using System.Numerics;
using System.Runtime.CompilerServices;
using Cordon.Engine.Mathematics;

namespace Cordon.Engine.Rope;

// The per-substep work the solver drives: integration, attachments, the distance pass, velocities, tearing.
public sealed partial class RopeActor
{
    // Share of a follower's correction taken from its leader's velocity after a follow-the-leader pass. All of it keeps
    // the rope's momentum; less lets a swinging rope gain height, none makes it fly apart.
    private const float FollowerReaction = 1f;

    internal Vector3[] PositionArray => _positions;

    internal Vector3[] PreviousArray => _previous;

    internal float[] InverseMassArray => _inverseMass;

    internal bool[] IntactArray => _intact;

    /// <summary>Particles held by static friction in this substep (set by the solver's contacts).</summary>
    internal bool[] HeldArray => _held;

    /// <summary>Whether the constraint pass follows the leader: exactly one end is attached.</summary>
    internal bool FollowsTheLeader => (StartAttachment is null) != (EndAttachment is null);

    /// <summary>Takes the attachments' new targets; the ends move from the old ones to these over the step's substeps.</summary>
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
    }

    /// <summary>Largest particle speed, units per second.</summary>
    internal float MaxSpeed()
    {
        float max = 0f;
        for (int i = 0; i < _count; i++)
        {
            max = MathF.Max(max, StableMath.LengthSquared(_velocities[i]));
        }
        return MathF.Sqrt(max);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Integrate(float h, Vector3 gravity, float damping)
    {
        // Per axis in locals, the same operations as (v + g h) × keep and p + v h on the vectors.
        float dvX = gravity.X * h;
        float dvY = gravity.Y * h;
        float dvZ = gravity.Z * h;
        float keep = MathF.Max(0f, 1f - (damping * h));
        var positions = _positions.AsSpan(0, _count);
        var previous = _previous.AsSpan(0, _count);
        var velocities = _velocities.AsSpan(0, _count);
        var inverseMass = _inverseMass.AsSpan(0, _count);
        _held.AsSpan(0, _count).Clear();
        for (int i = 0; i < positions.Length; i++)
        {
            ref Vector3 position = ref positions[i];
            previous[i] = position;
            if (inverseMass[i] > 0f)
            {
                ref Vector3 velocity = ref velocities[i];
                float vx = (velocity.X + dvX) * keep;
                float vy = (velocity.Y + dvY) * keep;
                float vz = (velocity.Z + dvZ) * keep;
                velocity = new Vector3(vx, vy, vz);
                position = new Vector3(position.X + (vx * h), position.Y + (vy * h), position.Z + (vz * h));
            }
        }
    }

    /// <summary>Puts the attached ends at their targets, <paramref name="alpha"/> of the way through the step.</summary>
    internal void AttachEnds(float alpha)
    {
        if (StartAttachment is not null)
        {
            _positions[0] = StableMath.Lerp(_startFrom, _startTo, alpha);
        }
        if (EndAttachment is not null)
        {
            _positions[_count - 1] = StableMath.Lerp(_endFrom, _endTo, alpha);
        }
    }

    /// <summary>
    /// One pass over the distance constraints. It always runs the same way (a pass that changes direction would let a
    /// pinched rope flicker between two shapes). With exactly one end attached it follows the leader from that end:
    /// each segment moves only its far particle back to the rest distance, so the pass leaves every segment of the
    /// attached piece at its rest length however fast the end is dragged; <see cref="UpdateVelocities"/> then takes
    /// from each particle the correction given to its follower, as the pull it would have felt, so the rope does not
    /// look damped. With both ends attached it runs from both ends towards the middle, sharing each correction
    /// between the two particles, so neither end's pull is favoured; with neither attached, from the start likewise.
    /// </summary>
    internal void SolveDistances()
    {
        bool startFixed = StartAttachment is not null;
        bool endFixed = EndAttachment is not null;
        int segments = _count - 1;
        _followDirection = 0;
        if (startFixed && endFixed)
        {
            SolveFromBothEnds(segments);
        }
        else if (startFixed || endFixed)
        {
            FollowTheLeader(endFixed);
        }
        else
        {
            for (int k = 0; k < segments; k++)
            {
                SolveSegment(k, k, k + 1);
            }
        }
    }

    /// <summary>
    /// The pass with both ends attached: from the start up to the middle particle and from the end down to it. The two
    /// share only that particle, which the first pass's last segment moves before the second pass's last one (as if
    /// the passes ran one after the other), so their steps are interleaved: the two chains of dependent square roots
    /// and divisions then overlap in the processor. Each chain carries the particle it has just moved to the next
    /// segment in locals, per axis, rather than reading it back from the array; every moved particle is also written
    /// back at once, so the middle one is there when the second chain reaches it. The arithmetic is that of
    /// <see cref="SolveSegment(int, int, int)"/>, operation for operation.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SolveFromBothEnds(int segments)
    {
        int middle = segments / 2;
        var positions = _positions.AsSpan(0, segments + 1);
        var inverseMass = _inverseMass.AsSpan(0, segments + 1);
        var rest = _rest.AsSpan(0, segments);
        var intact = _intact.AsSpan(0, segments);
        int fromEnd = segments - middle;
        // Forward chain: (ax, ay, az) is particle n, the near end of segment n.
        float ax = positions[0].X;
        float ay = positions[0].Y;
        float az = positions[0].Z;
        // Backward chain: (bx, by, bz) is particle k + 1, the near end of segment k.
        float bx = positions[segments].X;
        float by = positions[segments].Y;
        float bz = positions[segments].Z;
        for (int n = 0; n < fromEnd; n++)
        {
            if (n < middle)
            {
                ref Vector3 farPosition = ref positions[n + 1];
                float fx = farPosition.X;
                float fy = farPosition.Y;
                float fz = farPosition.Z;
                bool nearFree = inverseMass[n] > 0f;
                bool farFree = inverseMass[n + 1] > 0f;
                if (intact[n] && (nearFree || farFree))
                {
                    float dx = fx - ax;
                    float dy = fy - ay;
                    float dz = fz - az;
                    float length = MathF.Sqrt((dx * dx) + (dy * dy) + (dz * dz));
                    if (!(length < 1e-9f))
                    {
                        float farShare = !nearFree ? 1f : !farFree ? 0f : 0.5f;
                        float nearShare = 1f - farShare;
                        float scale = (length - rest[n]) / length;
                        float cx = dx * scale;
                        float cy = dy * scale;
                        float cz = dz * scale;
                        ax += cx * nearShare;
                        ay += cy * nearShare;
                        az += cz * nearShare;
                        fx -= cx * farShare;
                        fy -= cy * farShare;
                        fz -= cz * farShare;
                        positions[n] = new Vector3(ax, ay, az);
                        farPosition = new Vector3(fx, fy, fz);
                    }
                }
                ax = fx;
                ay = fy;
                az = fz;
            }
            int k = segments - 1 - n;
            {
                ref Vector3 farPosition = ref positions[k];
                float fx = farPosition.X;
                float fy = farPosition.Y;
                float fz = farPosition.Z;
                bool nearFree = inverseMass[k + 1] > 0f;
                bool farFree = inverseMass[k] > 0f;
                if (intact[k] && (nearFree || farFree))
                {
                    float dx = fx - bx;
                    float dy = fy - by;
                    float dz = fz - bz;
                    float length = MathF.Sqrt((dx * dx) + (dy * dy) + (dz * dz));
                    if (!(length < 1e-9f))
                    {
                        float farShare = !nearFree ? 1f : !farFree ? 0f : 0.5f;
                        float nearShare = 1f - farShare;
                        float scale = (length - rest[k]) / length;
                        float cx = dx * scale;
                        float cy = dy * scale;
                        float cz = dz * scale;
                        bx += cx * nearShare;
                        by += cy * nearShare;
                        bz += cz * nearShare;
                        fx -= cx * farShare;
                        fy -= cy * farShare;
                        fz -= cz * farShare;
                        positions[k + 1] = new Vector3(bx, by, bz);
                        farPosition = new Vector3(fx, fy, fz);
                    }
                }
                bx = fx;
                by = fy;
                bz = fz;
            }
        }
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
        var delta = _positions[far] - _positions[near];
        float length = StableMath.Length(delta);
        if (length < 1e-9f)
        {
            return;
        }
        var target = _positions[near] + (delta * (_rest[k] / length));
        _corrections[far] = target - _positions[far];
        _positions[far] = target;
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
        float length = StableMath.Length(delta);
        if (length < 1e-9f)
        {
            return;
        }
        float farShare = !nearFree ? 1f : !farFree ? 0f : 0.5f;
        var correction = delta * ((length - _rest[k]) / length);
        _positions[near] += correction * (1f - farShare);
        _positions[far] -= correction * farShare;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
        if (_followDirection == 0)
        {
            return;
        }
        // After a follow-the-leader pass: each free particle gives back what its follower was moved by, unless
        // friction holds it (the hold takes the pull; it also keeps float rounding in the corrections from adding up).
        float reaction = FollowerReaction * inverse;
        int from = Math.Max(0, -_followDirection);
        int to = Math.Min(_count, _count - _followDirection);
        for (int i = from; i < to; i++)
        {
            if (_inverseMass[i] > 0f && !_held[i])
            {
                velocities[i] -= _corrections[i + _followDirection] * reaction;
            }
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
        return true;
    }

    /// <summary>
    /// The particles as drawn this frame, world space: <paramref name="fraction"/> (0 to 1) of the way from where the
    /// step before the last left them to where the last step did (see <see cref="Core.FrameTime.FixedStepFraction"/>),
    /// and the attached ends on their attachments as they are now. Only for drawing: the simulation is not touched.
    /// Writes <see cref="ParticleCount"/> positions into <paramref name="into"/>.
    /// </summary>
    public void GetDrawnPositions(Span<Vector3> into, float fraction)
    {
        if (into.Length < _count)
        {
            throw new ArgumentException($"room for {into.Length} positions, the rope has {_count}", nameof(into));
        }
        for (int i = 0; i < _count; i++)
        {
            into[i] = StableMath.Lerp(_stepFrom[i], _positions[i], fraction);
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
