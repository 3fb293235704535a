using System.Numerics;
using System.Runtime.CompilerServices;
using Cordon.Engine.Physics;
using Cordon.Engine.SceneGraph;
using Cordon.Engine.Mathematics;

namespace Cordon.Engine.Rope;

// Finding the registered colliders near the ropes and keeping particles and segments out of them.
public sealed partial class RopeSolver
{
    private const int FreshFrame = -1;

    private readonly List<RopeCollider> _candidates = [];
    private RopeShape[] _shapes = new RopeShape[16];
    private float[] _shapeFriction = new float[16];
    private int _shapeCount;
    private long _gatheredFrame = FreshFrame;
    private int[] _pairParticle = new int[2048];
    private int[] _pairShape = new int[2048];
    private float[] _pairDistance = new float[2048];
    private int _pairCount;
    private int _registeredCount;

    // Added to the reach of the bounds rejections, world units: far above float rounding at level coordinates, so a
    // rejected pair is one the exact test would have turned down too.
    private const float BoundsMargin = 1e-3f;

    // Pairs reserved ahead at most (three arrays of this many entries, 12 bytes an entry).
    private const int MaxReservedPairs = 1 << 15;

    /// <summary>Particle-to-shape pairs tested in the last step's substeps (of its last rope).</summary>
    internal int PairCount => _pairCount;

    /// <summary>World shapes of the registered colliders near the ropes in this step.</summary>
    internal ReadOnlySpan<RopeShape> Shapes => _shapes.AsSpan(0, _shapeCount);

    /// <summary>
    /// Once per frame, asks the physics world's tree for the registered colliders within reach of the ropes' bounds;
    /// every step, reads their world shapes afresh from the colliders (they may have moved).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void GatherColliders()
    {
        long frame = Runtime.Time.FrameCount;
        if (frame != _gatheredFrame)
        {
            _gatheredFrame = frame;
            GatherCandidates();
        }
        _shapeCount = 0;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var candidate = _candidates[i];
            if (candidate.Index < 0 || !candidate.IsActiveAndEnabled || !candidate.TryGetWorldShape(out var shape))
            {
                continue;
            }
            if (_shapeCount == _shapes.Length)
            {
                Array.Resize(ref _shapes, _shapes.Length * 2);
                Array.Resize(ref _shapeFriction, _shapes.Length);
            }
            _shapes[_shapeCount] = shape;
            _shapeFriction[_shapeCount] = candidate.Friction;
            _shapeCount++;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void GatherCandidates()
    {
        _candidates.Clear();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        float reach = BroadphaseMargin;
        bool any = false;
        for (int a = 0; a < _actors.Count; a++)
        {
            var actor = _actors[a];
            if (!actor.IsActiveAndEnabled)
            {
                continue;
            }
            // The processor's own minimum and maximum: the box is only a query's, where −0 and +0 are alike.
            foreach (var p in actor.Positions)
            {
                min = Vector3.MinNative(min, p);
                max = Vector3.MaxNative(max, p);
            }
            if (actor.StartAttachment is not null)
            {
                min = Vector3.Min(min, actor.StartAttachment.Position);
                max = Vector3.Max(max, actor.StartAttachment.Position);
            }
            if (actor.EndAttachment is not null)
            {
                min = Vector3.Min(min, actor.EndAttachment.Position);
                max = Vector3.Max(max, actor.EndAttachment.Position);
            }
            // A frame may hold several steps (a hitch): reach as far as the ropes can move in them.
            float frameMotion = actor.MaxSpeed() * Runtime.Time.FixedDeltaTime * Runtime.Time.MaxFixedStepsPerFrame;
            reach = MathF.Max(reach, BroadphaseMargin + actor.Radius + actor.Spacing + frameMotion);
            any = true;
        }
        if (!any)
        {
            return;
        }
        var registry = RopeColliderRegistry.Of(Runtime);
        registry.BindPending();
        // No physics world: no collider is enabled anywhere.
        var world = Runtime.FindSystem<PhysicsWorld>();
        if (world is null || registry.RegisteredCount == 0)
        {
            return;
        }
        // Room for every registered collider at once, so that the list does not grow as the rope comes near more of them.
        _candidates.EnsureCapacity(registry.RegisteredCount);
        _registeredCount = registry.RegisteredCount;
        min -= new Vector3(reach);
        max += new Vector3(reach);
        // One tree query of the physics world a frame; triggers too, since a camera man's body is one. By bounds only:
        // the pairs test each shape's own bounds and distances, so testing its exact overlap here would be work twice
        // over (and most of the query's cost), and a shape clear of the box is too far from the rope to touch it.
        var sink = new CandidateSink(registry, _candidates);
        world.QueryBounds(min, max, LayerMask.Everything, ref sink, QueryTriggers.Collide);
    }

    /// <summary>Keeps the colliders of a box query that a registered marker names.</summary>
    private readonly struct CandidateSink(RopeColliderRegistry registry, List<RopeCollider> candidates) : IColliderSink
    {
        public void Add(Collider collider)
        {
            var marker = registry[registry.IndexOf(collider)];
            if (marker is not null && marker.IsActiveAndEnabled)
            {
                candidates.Add(marker);
            }
        }
    }

    /// <summary>Pairs each particle with the shapes within reach of it for this step.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void BuildPairs(RopeActor actor, float motion)
    {
        _pairCount = 0;
        float reach = actor.Radius + actor.Spacing + ContactDistance + (2f * motion) + 0.02f;
        var grow = new Vector3(reach);
        var positions = actor.Positions;
        // Room for the whole pool against every registered collider (up to a limit) at once, so that the lists do not
        // grow at some later step when the rope happens to lie close to more shapes; past the limit they grow as needed.
        int most = Math.Min(actor.PoolSize * Math.Max(_shapeCount, _registeredCount), MaxReservedPairs);
        if (_pairParticle.Length < most)
        {
            _pairParticle = new int[most];
            _pairShape = new int[most];
            _pairDistance = new float[most];
        }
        for (int j = 0; j < _shapeCount; j++)
        {
            var min = _shapes[j].BoundsMin - grow;
            var max = _shapes[j].BoundsMax + grow;
            float minX = min.X;
            float minY = min.Y;
            float minZ = min.Z;
            float maxX = max.X;
            float maxY = max.Y;
            float maxZ = max.Z;
            for (int i = 0; i < positions.Length; i++)
            {
                ref readonly var p = ref positions[i];
                // Non-short-circuit: one hard-to-predict branch a particle instead of six.
                if ((p.X >= minX) & (p.X <= maxX) & (p.Y >= minY) & (p.Y <= maxY) & (p.Z >= minZ) & (p.Z <= maxZ))
                {
                    if (_pairCount == _pairParticle.Length)
                    {
                        Array.Resize(ref _pairParticle, _pairParticle.Length * 2);
                        Array.Resize(ref _pairShape, _pairParticle.Length);
                        Array.Resize(ref _pairDistance, _pairParticle.Length);
                    }
                    _pairParticle[_pairCount] = i;
                    _pairShape[_pairCount] = j;
                    _pairCount++;
                }
            }
        }
    }

    /// <summary>Pushes particles out of the ground and the paired shapes, then segments out of the shapes; friction on the way.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Collide(RopeActor actor, bool report)
    {
        var lanes = actor.Lanes;
        var inverseMass = actor.InverseMassArray;
        var intact = actor.IntactArray;
        var held = lanes.Held;
        int count = actor.ParticleCount;
        float radius = actor.Radius;

        CollideGround(actor);

        // Farther than this from a shape's bounds, a particle neither touches it nor is reported.
        float beyondContact = MathF.Max(ContactDistance, 0f);
        float clear = radius + beyondContact + BoundsMargin;
        for (int p = 0; p < _pairCount; p++)
        {
            int i = _pairParticle[p];
            ref readonly var shape = ref _shapes[_pairShape[p]];
            var position = lanes.Position(i);
            // A mesh's sign comes from its triangles, so only the closed shapes are known to be outside beyond their bounds.
            float separation = Separation(position, in shape);
            bool near = shape.Kind == RopeShapeKind.Mesh || separation <= clear;
            var normal = Vector3.UnitY;
            float distance = near ? shape.Distance(position, out normal) : 0f;
            if (shape.Kind == RopeShapeKind.Capsule && inverseMass[i] > 0f)
            {
                var previous = lanes.Previous(i);
                // To have passed the core a particle clear of the grown bounds came from within the rope's radius of
                // them, at least the contact distance away; one nearer moved at least half its distance from the core
                // (see MovedFarEnough). One that stayed nearer its place than that has not passed it.
                float moved = StableMath.Distance(previous, position);
                if ((near ? MovedFarEnough(moved, distance + shape.Radius) : moved >= beyondContact) && PassedCore(previous, ref position, in shape, radius))
                {
                    lanes.SetPosition(i, position);
                    separation = Separation(position, in shape);
                    near = separation <= clear;
                    distance = near ? shape.Distance(position, out normal) : 0f;
                }
            }
            if (!near)
            {
                // Its clearance is at least its distance from the bounds: the segments below need no more than that.
                _pairDistance[p] = separation - radius;
                continue;
            }
            distance -= radius;
            if (report && distance < ContactDistance && shape.ColliderIndex >= 0)
            {
                _contacts.Add(new RopeContact(actor, i, shape.ColliderIndex, distance, normal, position));
            }
            if (distance < 0f && inverseMass[i] > 0f)
            {
                normal = AlongGround(normal, position.Y, radius);
                var previous = lanes.Previous(i);
                Settle(ref previous, position, normal, -distance);
                position -= normal * distance;
                if (ApplyFriction(ref position, previous, normal, -distance, _shapeFriction[_pairShape[p]]))
                {
                    held[i] = 1f;
                }
                lanes.SetPrevious(i, previous);
                lanes.SetPosition(i, position);
                distance = 0f;
            }
            _pairDistance[p] = distance;
        }

        // Segments: a thin post between two particles must not slip through the rope.
        for (int p = 0; p < _pairCount; p++)
        {
            int i = _pairParticle[p];
            if (i >= count - 1 || !intact[i])
            {
                continue;
            }
            var a = lanes.Position(i);
            var b = lanes.Position(i + 1);
            ref readonly var shape = ref _shapes[_pairShape[p]];
            if (shape.Kind == RopeShapeKind.Capsule)
            {
                var a0 = lanes.Previous(i);
                var b0 = lanes.Previous(i + 1);
                // The segment's sweep lies within the box of its four corners: clear of the capsule, it cannot meet the core.
                if (!Apart(a0, b0, a, b, in shape, BoundsMargin) && CrossedCore(actor, i, a0, b0, a, b, in shape, report))
                {
                    continue;
                }
            }
            if (shape.Kind != RopeShapeKind.Mesh && Apart(a, b, in shape, radius + BoundsMargin))
            {
                continue;
            }
            // The distance is 1-Lipschitz: a segment no longer than its first particle's clearance cannot reach the shape.
            if (_pairDistance[p] > StableMath.Distance(a, b))
            {
                continue;
            }
            float distance = shape.SegmentDistance(a, b, out float t, out var normal) - radius;
            if (distance >= 0f || t <= 1e-3f || t >= 1f - 1e-3f)
            {
                continue;
            }
            PushSegment(actor, i, a, b, t, normal, -distance, in shape, report);
        }

        // The ground last: nothing ends a substep below it.
        CollideGround(actor);
    }

    /// <summary>
    /// Moves segment <paramref name="i"/> (now <paramref name="a"/>–<paramref name="b"/>) by <paramref name="depth"/>
    /// along <paramref name="normal"/> at its point <paramref name="t"/>, sharing the move between its free particles.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PushSegment(RopeActor actor, int i, Vector3 a, Vector3 b, float t, Vector3 normal, float depth, in RopeShape shape, bool report, float floor = 0.25f)
    {
        var inverseMass = actor.InverseMassArray;
        float wa = inverseMass[i] * (1f - t);
        float wb = inverseMass[i + 1] * t;
        // Near a pinned end the free particle would have to move d / t; a floor on the weight keeps that to 2 d per substep.
        float denominator = MathF.Max((wa * (1f - t)) + (wb * t), floor * MathF.Max(inverseMass[i], inverseMass[i + 1]));
        if (denominator <= 1e-9f)
        {
            return;
        }
        normal = AlongGround(normal, MathF.Min(a.Y, b.Y), actor.Radius);
        float lambda = depth / denominator;
        a += normal * (lambda * wa);
        b += normal * (lambda * wb);
        var lanes = actor.Lanes;
        lanes.SetPosition(i, a);
        lanes.SetPosition(i + 1, b);
        if (report && shape.ColliderIndex >= 0)
        {
            int nearer = t < 0.5f ? i : i + 1;
            _contacts.Add(new RopeContact(actor, nearer, shape.ColliderIndex, -depth, normal, t < 0.5f ? a : b));
        }
    }

    /// <summary>
    /// Continuous contact of a particle with a capsule: whether the particle's path in this substep, from
    /// <paramref name="previous"/> to <paramref name="position"/>, cut through the capsule (beside its core's middle)
    /// to the far side of the core, as a fast particle would jump a thin post between two checks. If so the particle
    /// is put back on the side it came from, on the surface, and true is returned.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool PassedCore(Vector3 previous, ref Vector3 position, in RopeShape shape, float radius)
    {
        // A path that keeps clear of the capsule's bounds comes nowhere near its core.
        if (Apart(previous, position, in shape, radius + BoundsMargin))
        {
            return false;
        }
        SignedDistance.ClosestBetweenSegments(previous, position, shape.A, shape.B, out float along, out float onCore);
        if (!(along > 0f && along < 1f && onCore > 0f && onCore < 1f))
        {
            return false;
        }
        float reach = shape.Radius + radius;
        var gap = StableMath.Lerp(previous, position, along) - StableMath.Lerp(shape.A, shape.B, onCore);
        if (!(StableMath.LengthSquared(gap) < reach * reach))
        {
            return false;
        }
        var before = previous - StableMath.Lerp(shape.A, shape.B, SignedDistance.ClosestOnSegment(previous, shape.A, shape.B));
        var core = StableMath.Lerp(shape.A, shape.B, SignedDistance.ClosestOnSegment(position, shape.A, shape.B));
        var after = position - core;
        float beforeLength = StableMath.Length(before);
        if (StableMath.Dot(before, after) >= 0f || !(beforeLength > 1e-9f))
        {
            return false;
        }
        var normal = before / beforeLength;
        position += normal * (reach - StableMath.Dot(after, normal));
        return true;
    }

    /// <summary>
    /// Continuous contact with a capsule's core: whether segment <paramref name="i"/> passed through the core in this
    /// substep (from <paramref name="a0"/>–<paramref name="b0"/> to <paramref name="a"/>–<paramref name="b"/>), as a fast rope would slip
    /// through a thin post between two checks; if so it is put back on the side it came from, at the capsule's
    /// surface, and true is returned.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool CrossedCore(RopeActor actor, int i, Vector3 a0, Vector3 b0, Vector3 a, Vector3 b, in RopeShape shape, bool report)
    {
        if (!SignedDistance.SweptThroughCore(a0, b0, a, b, shape.A, shape.B, out _))
        {
            return false;
        }
        // The side it came from: from the core to the segment's nearest point before the substep.
        SignedDistance.ClosestBetweenSegments(a0, b0, shape.A, shape.B, out float t0, out float s0);
        var side = StableMath.Lerp(a0, b0, t0) - StableMath.Lerp(shape.A, shape.B, s0);
        float sideLength = StableMath.Length(side);
        if (!(sideLength > 1e-9f))
        {
            return false;
        }
        var normal = side / sideLength;
        SignedDistance.ClosestBetweenSegments(a, b, shape.A, shape.B, out float t, out float s);
        float reach = StableMath.Dot(StableMath.Lerp(a, b, t) - StableMath.Lerp(shape.A, shape.B, s), normal);
        PushSegment(actor, i, a, b, t, normal, shape.Radius + actor.Radius - reach, in shape, report, 0f);
        return true;
    }

    /// <summary>
    /// False when a particle that <paramref name="moved"/> this far in the substep (and is now <paramref name="core"/>
    /// from a capsule's core) cannot have come from the core's other side: its offsets from
    /// its nearest core points before and after make an obtuse angle only if they differ by more than the larger of
    /// them, and they differ by at most twice the move (the nearest point on a segment moves no more than the point).
    /// With a margin far above float rounding, so that the exact test would have said no too.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool MovedFarEnough(float moved, float core) => core - BoundsMargin <= 2.01f * moved;

    /// <summary>
    /// How far <paramref name="point"/> lies outside the shape's bounds along the axis it is farthest out on, world
    /// units (0 or less inside them): no more than its distance from the bounds, so no more than from the shape.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Separation(Vector3 point, in RopeShape shape)
    {
        var beyond = Vector3.Max(shape.BoundsMin - point, point - shape.BoundsMax);
        return MathF.Max(MathF.Max(beyond.X, beyond.Y), beyond.Z);
    }

    /// <summary>
    /// Whether segment <paramref name="p"/>–<paramref name="q"/> (a point when they are equal) lies wholly beyond one
    /// face of the shape's bounds grown by <paramref name="gap"/>: then every point of it is farther than
    /// <paramref name="gap"/> from the shape. Comparisons but for growing the bounds, whose rounding the callers'
    /// <see cref="BoundsMargin"/> covers.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Apart(Vector3 p, Vector3 q, in RopeShape shape, float gap) => Apart(p, p, q, q, in shape, gap);

    /// <summary>Whether four points lie together beyond one face of the shape's bounds grown by <paramref name="gap"/> (see the two-point form).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Apart(Vector3 p, Vector3 q, Vector3 r, Vector3 t, in RopeShape shape, float gap)
    {
        // Only compared, never stored: the processor's own minimum and maximum decide the same in every build.
        var most = Vector3.MaxNative(Vector3.MaxNative(p, q), Vector3.MaxNative(r, t));
        var least = Vector3.MinNative(Vector3.MinNative(p, q), Vector3.MinNative(r, t));
        var low = shape.BoundsMin - new Vector3(gap);
        var high = shape.BoundsMax + new Vector3(gap);
        return (most.X < low.X) | (most.Y < low.Y) | (most.Z < low.Z) | (least.X > high.X) | (least.Y > high.Y) | (least.Z > high.Z);
    }

    private void CollideGround(RopeActor actor)
    {
        if (HasGround)
        {
            RopeKernels.Ground(_laneWidth, actor.Lanes, actor.ParticleCount, GroundHeight + actor.Radius, GroundFriction);
        }
    }

    /// <summary>
    /// Near the ground there is no room under a collider standing on it: a push that would drive the particle down
    /// (off a bottom edge) goes sideways instead, so the particle is not wedged between the collider and the ground.
    /// </summary>
    private Vector3 AlongGround(Vector3 normal, float height, float radius)
    {
        if (!HasGround || normal.Y >= 0f || height > GroundHeight + (3f * radius))
        {
            return normal;
        }
        var level = new Vector3(normal.X, 0f, normal.Z);
        float length = StableMath.Length(level);
        return length > 1e-4f ? level / length : normal;
    }

    /// <summary>
    /// Keeps a push-out from turning into speed: of the <paramref name="depth"/> pushed along <paramref name="normal"/>,
    /// only what undoes this substep's own inward motion counts as motion; the rest (a collider that moved onto the
    /// particle, a particle that started inside) moves the previous position along too, so the particle does not fly off.
    /// </summary>
    private static void Settle(ref Vector3 previous, Vector3 beforePush, Vector3 normal, float depth)
    {
        float inward = MathF.Max(0f, -StableMath.Dot(beforePush - previous, normal));
        float excess = depth - inward;
        if (excess > 0f)
        {
            previous += normal * excess;
        }
    }

    /// <summary>
    /// Coulomb friction on the substep's sliding: static below <paramref name="friction"/> × depth, otherwise reduced
    /// by it. True when the particle is held (static friction).
    /// </summary>
    private static bool ApplyFriction(ref Vector3 position, Vector3 previous, Vector3 normal, float depth, float friction)
    {
        var moved = position - previous;
        var tangential = moved - (normal * StableMath.Dot(moved, normal));
        float sliding = StableMath.Length(tangential);
        float limit = friction * depth;
        if (sliding <= limit)
        {
            position -= tangential;
            return true;
        }
        position -= tangential * (limit / sliding);
        return false;
    }
}
