using System.Numerics;
using Cordon.Engine.SceneGraph;
using Cordon.Engine.Mathematics;

namespace Cordon.Engine.Rope;

/// <summary>
/// A rope of particles taken from a preallocated pool and joined by distance constraints, simulated by the
/// <see cref="RopeSolver"/> on its own object or an ancestor. Particle 0 is the start end, the last particle the end
/// end; an end with an attachment transform follows it every substep and is moved by nothing else. The rope is laid
/// out between its attachments when it is first enabled, with <see cref="InitialLength"/> as rest length (0: the
/// distance between the attachments): on the straight line, or, when longer than the gap, out to the side and back. Set the setup properties before the object is first active.
/// </summary>
public sealed partial class RopeActor : Component
{
    private Vector3[] _positions = [];
    private Vector3[] _previous = [];
    private Vector3[] _stepFrom = [];
    private Vector3[] _velocities = [];
    private float[] _inverseMass = [];
    private float[] _rest = [];
    private bool[] _intact = [];
    private Vector3[] _corrections = [];
    private RopeLanes _lanes = new(1);
    private int _followDirection;
    private int _count;
    private bool _built;
    private Vector3 _startFrom;
    private Vector3 _startTo;
    private Vector3 _endFrom;
    private Vector3 _endTo;
    private bool _targetsKnown;
    // The rope's length and rest length are asked for several times a frame (the length routine, the meter, the
    // sounds): each is summed again only after what it sums has changed. A particle moved, added or removed, or a
    // segment broken raises the layout version; a rest distance changed, a particle added or removed, or a segment
    // broken raises the rest version.
    private int _layoutVersion;
    private int _restVersion;
    private int _lengthSummedAt = -1;
    private int _restSummedAt = -1;
    private float _length;
    private float _restLength;

    /// <summary>Number of particles in the pool: the most the rope can have. At least 2.</summary>
    public int PoolSize { get; set; } = 200;

    /// <summary>Rest distance between neighbouring particles, world units (one segment near the length cursor is shorter).</summary>
    public float Spacing { get; set; } = 0.1f;

    /// <summary>Thickness of the rope as it collides: the particles' radius, world units.</summary>
    public float Radius { get; set; } = 0.05f;

    /// <summary>Rest length when the rope is laid out, world units; 0 takes the distance between the attachments.</summary>
    public float InitialLength { get; set; }

    /// <summary>Transform the start end (particle 0) follows, or null for a free end.</summary>
    public Transform? StartAttachment { get; set; }

    /// <summary>Transform the end end (last particle) follows, or null for a free end.</summary>
    public Transform? EndAttachment { get; set; }

    /// <summary>While true, a segment stretched past <see cref="TearResistance"/> breaks and the rope parts there.</summary>
    public bool TearingEnabled { get; set; }

    /// <summary>
    /// Stretch at which a segment breaks while tearing is on: (length − rest) / rest, e.g. 0.1 for a tenth over its
    /// rest distance. Keep it below the whole rope's stretch at which tearing is switched on, or nothing breaks.
    /// </summary>
    public float TearResistance { get; set; } = 0.1f;

    /// <summary>The solver simulating this rope, or null while it is not in one.</summary>
    public RopeSolver? Solver { get; private set; }

    public int ParticleCount => _count;

    /// <summary>Number of segments that have broken.</summary>
    public int TearCount { get; private set; }

    /// <summary>Whether the rope has parted somewhere.</summary>
    public bool IsTorn => TearCount > 0;

    /// <summary>The most rest length the pool allows: (pool size − 1) × spacing.</summary>
    public float MaxRestLength => (PoolSize - 1) * Spacing;

    /// <summary>Sum of the rest distances of the unbroken segments, world units.</summary>
    public float RestLength
    {
        get
        {
            if (_restSummedAt != _restVersion)
            {
                float sum = 0f;
                for (int k = 0; k < _count - 1; k++)
                {
                    if (_intact[k])
                    {
                        sum += _rest[k];
                    }
                }
                _restLength = sum;
                _restSummedAt = _restVersion;
            }
            return _restLength;
        }
    }

    /// <summary>Increases whenever particles are added, removed or a segment breaks.</summary>
    public int TopologyVersion { get; private set; }

    /// <summary>
    /// The rope's simulated length: the sum of the distances between consecutive particles joined by an unbroken
    /// segment, world units; 0 while the rope is not in an enabled solver.
    /// </summary>
    public float CalculateLength()
    {
        if (Solver is not { IsActiveAndEnabled: true })
        {
            return 0f;
        }
        if (_lengthSummedAt != _layoutVersion)
        {
            float sum = 0f;
            for (int k = 0; k < _count - 1; k++)
            {
                if (_intact[k])
                {
                    sum += StableMath.Distance(_positions[k], _positions[k + 1]);
                }
            }
            _length = sum;
            _lengthSummedAt = _layoutVersion;
        }
        return _length;
    }

    /// <summary>Records a change of particle positions, of the particles in use or of the broken segments.</summary>
    private void LayoutChanged() => _layoutVersion++;

    /// <summary>Records a change of rest distances, of the particles in use or of the broken segments.</summary>
    private void RestChanged() => _restVersion++;

    /// <summary>World position of particle <paramref name="index"/> (0 at the start end).</summary>
    public Vector3 GetPosition(int index) => _positions[CheckIndex(index)];

    /// <summary>World velocity of particle <paramref name="index"/>, units per second.</summary>
    public Vector3 GetVelocity(int index) => _velocities[CheckIndex(index)];

    /// <summary>Moves particle <paramref name="index"/> to <paramref name="position"/> at rest (an attached end goes back to its transform at the next substep).</summary>
    public void SetPosition(int index, Vector3 position)
    {
        CheckIndex(index);
        _positions[index] = position;
        _previous[index] = position;
        _stepFrom[index] = position;
        _velocities[index] = Vector3.Zero;
        LayoutChanged();
    }

    /// <summary>Rest distance of segment <paramref name="segment"/>, between particles segment and segment + 1.</summary>
    public float GetRestDistance(int segment) => _rest[CheckSegment(segment)];

    /// <summary>Whether segment <paramref name="segment"/> still joins its two particles.</summary>
    public bool IsSegmentIntact(int segment) => _intact[CheckSegment(segment)];

    /// <summary>Positions of the particles in use; valid until the next step or length change.</summary>
    public ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, _count);

    protected internal override void OnEnabled()
    {
        if (!_built)
        {
            Build();
        }
        Solver = SceneObject.GetComponentInParent<RopeSolver>();
        Solver?.AddActor(this);
        _targetsKnown = false;
    }

    protected internal override void OnDisabled()
    {
        Solver?.RemoveActor(this);
        Solver = null;
    }

    private void Build()
    {
        if (PoolSize < 2)
        {
            throw new InvalidOperationException($"rope '{SceneObject.Name}': {nameof(PoolSize)} must be at least 2, not {PoolSize}");
        }
        if (!(Spacing > 0f) || !float.IsFinite(Spacing))
        {
            throw new InvalidOperationException($"rope '{SceneObject.Name}': {nameof(Spacing)} must be a positive number of world units, not {Spacing}");
        }
        if (!(InitialLength >= 0f) || !float.IsFinite(InitialLength))
        {
            throw new InvalidOperationException($"rope '{SceneObject.Name}': {nameof(InitialLength)} must be at least 0, not {InitialLength}");
        }
        _positions = new Vector3[PoolSize];
        _previous = new Vector3[PoolSize];
        _stepFrom = new Vector3[PoolSize];
        _velocities = new Vector3[PoolSize];
        _inverseMass = new float[PoolSize];
        _rest = new float[PoolSize];
        _intact = new bool[PoolSize];
        _corrections = new Vector3[PoolSize];
        _lanes = new RopeLanes(PoolSize);
        _built = true;

        var start = StartAttachment?.Position ?? Transform.Position;
        var end = EndAttachment?.Position ?? (start + (Transform.Forward * MathF.Max(InitialLength, Spacing)));
        float length = InitialLength > 0f ? InitialLength : StableMath.Distance(start, end);
        length = Math.Clamp(length, 0f, MaxRestLength);
        _count = Math.Max(2, (int)MathF.Ceiling((length / Spacing) - 1e-4f) + 1);
        _count = Math.Min(_count, PoolSize);

        var cursor = GetComponent<RopeCursor>();
        int shortSegment = CursorSegment(cursor?.End ?? RopeEnd.Start, cursor?.Margin ?? 0);
        for (int k = 0; k < _count - 1; k++)
        {
            _rest[k] = Spacing;
            _intact[k] = true;
        }
        _rest[shortSegment] = MathF.Max(0f, length - ((_count - 2) * Spacing));

        // Longer than the gap: laid out as a flat triangle (out to one side and back), so no segment starts compressed.
        var gap = end - start;
        float distance = StableMath.Length(gap);
        var apex = (start + end) * 0.5f;
        if (length > distance + 1e-4f)
        {
            var side = distance > 1e-6f ? StableMath.Cross(Vector3.UnitY, gap / distance) : Vector3.UnitX;
            side = StableMath.LengthSquared(side) > 1e-8f ? StableMath.Normalize(side) : Vector3.UnitX;
            apex += side * MathF.Sqrt(MathF.Max(0f, (length * length * 0.25f) - (distance * distance * 0.25f)));
        }
        float firstLeg = StableMath.Distance(start, apex);
        float along = 0f;
        for (int i = 0; i < _count; i++)
        {
            float t = length > 0f ? along / length : i / (float)(_count - 1);
            if (length > distance + 1e-4f)
            {
                float s = t * length;
                _positions[i] = s <= firstLeg
                    ? StableMath.Lerp(start, apex, firstLeg > 0f ? s / firstLeg : 0f)
                    : StableMath.Lerp(apex, end, (length - firstLeg) > 0f ? (s - firstLeg) / (length - firstLeg) : 1f);
            }
            else
            {
                _positions[i] = StableMath.Lerp(start, end, t);
            }
            _previous[i] = _positions[i];
            _stepFrom[i] = _positions[i];
            _velocities[i] = Vector3.Zero;
            if (i < _count - 1)
            {
                along += _rest[i];
            }
        }
        RefreshEndMasses();
        TopologyVersion++;
        LayoutChanged();
        RestChanged();
    }

    /// <summary>The segment a cursor at <paramref name="end"/>, <paramref name="margin"/> particles in, changes.</summary>
    internal int CursorSegment(RopeEnd end, int margin)
    {
        int segments = _count - 1;
        int m = Math.Clamp(margin, 0, Math.Max(0, segments - 1));
        return end == RopeEnd.Start ? m : segments - 1 - m;
    }

    private void RefreshEndMasses()
    {
        for (int i = 0; i < _count; i++)
        {
            _inverseMass[i] = 1f;
        }
        if (StartAttachment is not null)
        {
            _inverseMass[0] = 0f;
        }
        if (EndAttachment is not null)
        {
            _inverseMass[_count - 1] = 0f;
        }
    }

    private int CheckIndex(int index) =>
        (uint)index < (uint)_count ? index : throw new ArgumentOutOfRangeException(nameof(index), index, $"rope '{SceneObject.Name}' has {_count} particles");

    private int CheckSegment(int segment) =>
        (uint)segment < (uint)(_count - 1) ? segment : throw new ArgumentOutOfRangeException(nameof(segment), segment, $"rope '{SceneObject.Name}' has {_count - 1} segments");
}
