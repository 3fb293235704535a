using System.Numerics;
using Cordon.Engine.Rendering;

namespace Cordon.Engine.Rope;

// Writing a tube mesh.
public sealed partial class RopeRenderer
{
    /// <summary>
    /// One tube mesh: what it is to show, taken after a frame (<see cref="Capture"/>), and written into the mesh when
    /// read (<see cref="Flush"/>), keeping what it wrote to rewrite only what changed. A simplified tube (the drawn one)
    /// has the owner's <see cref="DrawnSides"/> and leaves out the rings its <see cref="DrawTolerance"/> allows.
    /// </summary>
    private sealed class Tube(RopeRenderer owner, Mesh target, bool simplified)
    {
        /// <summary>Most segments a simplified tube draws as one: a ring at least every so many particles.</summary>
        private const int LongestSpan = 16;

        private readonly RopeRenderer _owner = owner;
        private readonly Mesh _target = target;
        private readonly bool _simplified = simplified;
        private readonly RingTable _rings = new();

        // What the mesh is to show.
        private Vector3[] _positions = [];
        private bool[] _intact = [];
        private RopeActor? _actor;
        private int _count;
        private int _topology;
        private int _sides;
        private float _radius;
        private float _tolerance;
        private Matrix4x4 _toLocal;
        private Quaternion _toLocalRotation;
        private bool _pending;
        private RopeActor? _intactActor;
        private int _intactTopology;

        // The rings a simplified tube keeps, and whether the segment after each is whole.
        private Vector3[] _kept = [];
        private bool[] _keptIntact = [];

        // What the mesh shows.
        private RopeActor? _writtenActor;
        private int[]? _writtenTriangles;
        private int _writtenTopology;
        private int _writtenCount;
        private int _writtenRings;
        private int _writtenSides;
        private int _intactSegments;
        private bool _writtenUnbroken;

        /// <summary>Makes room for a rope of <paramref name="particles"/> particles, so that taking one never allocates.</summary>
        public void Reserve(int particles)
        {
            if (_positions.Length < particles)
            {
                Array.Resize(ref _positions, particles);
                Array.Resize(ref _intact, particles);
                if (_simplified)
                {
                    Array.Resize(ref _kept, particles);
                    Array.Resize(ref _keptIntact, particles);
                }
            }
        }

        /// <summary>Room for the positions (world space) of the next <see cref="Capture"/> of <paramref name="count"/> particles.</summary>
        public Span<Vector3> PositionsFor(int count)
        {
            Reserve(count);
            return _positions.AsSpan(0, count);
        }

        /// <summary>
        /// Takes what the mesh is to show: the <paramref name="count"/> positions just put into
        /// <see cref="PositionsFor"/>, the broken segments of <paramref name="actor"/> (null: no rope, an empty mesh),
        /// the owner's side count, radius and (simplified) draw tolerance, and the change from world space to the owner's local space.
        /// </summary>
        public void Capture(RopeActor? actor, int count, in Matrix4x4 toLocal, Quaternion toLocalRotation)
        {
            _actor = actor;
            _count = actor is null ? 0 : count;
            _sides = _simplified ? _owner.SidesDrawn : _owner._sides;
            _radius = _owner.TubeRadius;
            _tolerance = _simplified ? _owner._drawTolerance : 0f;
            _toLocal = toLocal;
            _toLocalRotation = toLocalRotation;
            if (actor is not null && count >= 2)
            {
                _topology = actor.TopologyVersion;
                // The broken segments change only with the topology: copied again only then.
                if (!ReferenceEquals(_intactActor, actor) || _intactTopology != _topology)
                {
                    Reserve(count);
                    actor.IntactArray.AsSpan(0, count - 1).CopyTo(_intact);
                    _intactActor = actor;
                    _intactTopology = _topology;
                }
            }
            _pending = true;
        }

        /// <summary>Writes the mesh from the last <see cref="Capture"/> unless it already shows it.</summary>
        public void Flush()
        {
            if (!_pending)
            {
                return;
            }
            _pending = false;
            Write();
        }

        private void Write()
        {
            var actor = _actor;
            int count = _count;
            if (actor is null || count < 2)
            {
                _target.Reserve(0, 0);
                _target.MarkChanged();
                _writtenActor = null;
                return;
            }
            int sides = _sides;
            // The triangles depend only on the particle count, the broken segments and the side count (and, simplified,
            // on the rings kept): they are rewritten when one of those changed (or the mesh's index array was replaced),
            // the vertices every time.
            bool topologyChanged = !ReferenceEquals(_writtenActor, actor) || _writtenTopology != _topology
                || _writtenCount != count || _writtenSides != sides || !ReferenceEquals(_writtenTriangles, _target.Triangles);
            if (topologyChanged)
            {
                _intactSegments = _intact.AsSpan(0, count - 1).Count(true);
            }
            bool unbroken = _intactSegments == count - 1;
            ReadOnlySpan<Vector3> positions = _positions.AsSpan(0, count);
            ReadOnlySpan<bool> intact = _intact.AsSpan(0, count - 1);
            int segments = _intactSegments;
            int rings = count;
            if (_tolerance > 0f)
            {
                rings = Simplify(count);
                positions = _kept.AsSpan(0, rings);
                intact = _keptIntact.AsSpan(0, rings - 1);
                segments = unbroken ? rings - 1 : intact.Count(true);
                // A broken rope's kept segments move with its shape: its triangles are written every time.
                topologyChanged |= rings != _writtenRings || !unbroken;
            }
            _target.Reserve(rings * sides, segments * sides * 6);
            WriteRings(positions, sides);
            bool sameArray = ReferenceEquals(_writtenTriangles, _target.Triangles);
            topologyChanged |= !sameArray;
            if (topologyChanged)
            {
                // An unbroken tube's triangles depend on its ring count alone, segment by segment: after one that was
                // unbroken too, in the same array, only the segments it did not have are written.
                bool extends = sameArray && unbroken && _writtenUnbroken && ReferenceEquals(_writtenActor, actor) && _writtenSides == sides;
                _writtenTriangles = _target.Triangles;
                if (extends)
                {
                    WriteUnbrokenTriangles(Math.Min(_writtenRings, rings) - 1, rings - 1, sides);
                }
                else
                {
                    WriteTriangles(intact, sides);
                }
                _writtenUnbroken = unbroken;
                _writtenActor = actor;
                _writtenTopology = _topology;
                _writtenCount = count;
                _writtenRings = rings;
                _writtenSides = sides;
            }
            // Between changes of topology only the rings move: the renderer keeps the triangles it has.
            _target.MarkChanged(topologyChanged ? MeshParts.All : MeshParts.Positions | MeshParts.Normals);
        }

        /// <summary>
        /// Picks the rings a simplified tube keeps into <see cref="_kept"/>, and whether the segment after each is whole
        /// into <see cref="_keptIntact"/>: walking along the rope from the first particle, the next ring is the farthest
        /// particle, at most <see cref="LongestSpan"/> whole segments on, with every particle between within the tolerance
        /// of the straight line to it. The last particle and both ends of a broken segment are always kept. Returns the
        /// number of rings.
        /// </summary>
        private int Simplify(int count)
        {
            var positions = _positions;
            var intact = _intact;
            float limit = _tolerance * _tolerance;
            int rings = 0;
            _kept[rings++] = positions[0];
            int from = 0;
            while (from < count - 1)
            {
                int to = from + 1;
                bool whole = intact[from];
                if (whole)
                {
                    int farthest = Math.Min(count - 1, from + LongestSpan);
                    while (to < farthest && intact[to] && IsStraight(positions, from, to + 1, limit))
                    {
                        to++;
                    }
                }
                _keptIntact[rings - 1] = whole;
                _kept[rings++] = positions[to];
                from = to;
            }
            return rings;
        }

        /// <summary>True when every particle between <paramref name="from"/> and <paramref name="to"/> lies within the square root of <paramref name="limitSquared"/> of the line between them.</summary>
        private static bool IsStraight(Vector3[] positions, int from, int to, float limitSquared)
        {
            var start = positions[from];
            var line = positions[to] - start;
            float lineSquared = (line.X * line.X) + (line.Y * line.Y) + (line.Z * line.Z);
            for (int i = from + 1; i < to; i++)
            {
                var offset = positions[i] - start;
                float along = lineSquared > 1e-12f
                    ? Math.Clamp(((offset.X * line.X) + (offset.Y * line.Y) + (offset.Z * line.Z)) / lineSquared, 0f, 1f)
                    : 0f;
                var away = offset - (line * along);
                if ((away.X * away.X) + (away.Y * away.Y) + (away.Z * away.Z) > limitSquared)
                {
                    return false;
                }
            }
            return true;
        }

        /// <summary>Writes the vertices and normals: a ring of <paramref name="sides"/> around each of <paramref name="positions"/>.</summary>
        private void WriteRings(ReadOnlySpan<Vector3> positions, int sides)
        {
            _rings.Prepare(sides);
            var vertices = _target.Vertices.AsSpan(0, positions.Length * sides);
            var normals = _target.Normals.AsSpan(0, positions.Length * sides);
            // The rope's object usually sits at the origin unrotated: the change of frame is then left out.
            if (_toLocal.IsIdentity && _toLocalRotation.IsIdentity)
            {
                TubeRings.WriteWorld(positions, vertices, normals, _rings, _radius);
            }
            else
            {
                TubeRings.WriteLocal(positions, vertices, normals, _rings, _radius, _toLocal, _toLocalRotation);
            }
        }

        /// <summary>Writes two triangles per side of every segment <paramref name="intact"/> marks whole.</summary>
        private void WriteTriangles(ReadOnlySpan<bool> intact, int sides)
        {
            var triangles = _target.Triangles.AsSpan();
            int at = 0;
            for (int k = 0; k < intact.Length; k++)
            {
                if (intact[k])
                {
                    WriteSegment(triangles.Slice(at, sides * 6), k, sides);
                    at += sides * 6;
                }
            }
        }

        /// <summary>Writes the triangles of segments <paramref name="from"/> up to <paramref name="to"/> of a tube with no broken segment.</summary>
        private void WriteUnbrokenTriangles(int from, int to, int sides)
        {
            var triangles = _target.Triangles.AsSpan();
            for (int k = from; k < to; k++)
            {
                WriteSegment(triangles.Slice(k * sides * 6, sides * 6), k, sides);
            }
        }

        /// <summary>The two triangles per side between rings <paramref name="k"/> and k + 1.</summary>
        private static void WriteSegment(Span<int> triangles, int k, int sides)
        {
            int ring = k * sides;
            int next = ring + sides;
            int at = 0;
            for (int j = 0; j < sides; j++)
            {
                int j1 = j + 1 == sides ? 0 : j + 1;
                triangles[at] = ring + j;
                triangles[at + 1] = ring + j1;
                triangles[at + 2] = next + j;
                triangles[at + 3] = ring + j1;
                triangles[at + 4] = next + j1;
                triangles[at + 5] = next + j;
                at += 6;
            }
        }
    }
}
