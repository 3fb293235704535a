using System.Numerics;
using Cordon.Engine.Rendering;

namespace Cordon.Engine.Rope;

// Writing a tube mesh.
public sealed partial class RopeRenderer
{
    /// <summary>
    /// One tube mesh: what it is to show, taken after a frame (<see cref="Capture"/>), and written into the mesh when
    /// read (<see cref="Flush"/>), keeping what it wrote to rewrite only what changed.
    /// </summary>
    private sealed class Tube(RopeRenderer owner, Mesh target)
    {
        private readonly RopeRenderer _owner = owner;
        private readonly Mesh _target = target;
        private readonly RingTable _rings = new();

        // What the mesh is to show.
        private Vector3[] _positions = [];
        private bool[] _intact = [];
        private RopeActor? _actor;
        private int _count;
        private int _topology;
        private int _sides;
        private float _radius;
        private Matrix4x4 _toLocal;
        private Quaternion _toLocalRotation;
        private bool _pending;
        private RopeActor? _intactActor;
        private int _intactTopology;

        // What the mesh shows.
        private RopeActor? _writtenActor;
        private int[]? _writtenTriangles;
        private int _writtenTopology;
        private int _writtenCount;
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
        /// the owner's side count and radius, and the change from world space to the owner's local space.
        /// </summary>
        public void Capture(RopeActor? actor, int count, in Matrix4x4 toLocal, Quaternion toLocalRotation)
        {
            _actor = actor;
            _count = actor is null ? 0 : count;
            _sides = _owner._sides;
            _radius = _owner.TubeRadius;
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
            // The triangles depend only on the particle count, the broken segments and the side count: they are
            // rewritten when one of those changed (or the mesh's index array was replaced), the vertices every time.
            bool topologyChanged = !ReferenceEquals(_writtenActor, actor) || _writtenTopology != _topology
                || _writtenCount != count || _writtenSides != sides || !ReferenceEquals(_writtenTriangles, _target.Triangles);
            if (topologyChanged)
            {
                _intactSegments = _intact.AsSpan(0, count - 1).Count(true);
            }
            _target.Reserve(count * sides, _intactSegments * sides * 6);
            WriteRings(count, sides);
            bool sameArray = ReferenceEquals(_writtenTriangles, _target.Triangles);
            topologyChanged |= !sameArray;
            if (topologyChanged)
            {
                // An unbroken rope's triangles depend on its particle count alone, segment by segment: after one that was
                // unbroken too, in the same array, only the segments it did not have are written.
                bool unbroken = _intactSegments == count - 1;
                bool extends = sameArray && unbroken && _writtenUnbroken && ReferenceEquals(_writtenActor, actor) && _writtenSides == sides;
                _writtenTriangles = _target.Triangles;
                if (extends)
                {
                    WriteUnbrokenTriangles(Math.Min(_writtenCount, count) - 1, count - 1, sides);
                }
                else
                {
                    WriteTriangles(count, sides);
                }
                _writtenUnbroken = unbroken;
                _writtenActor = actor;
                _writtenTopology = _topology;
                _writtenCount = count;
                _writtenSides = sides;
            }
            // Between changes of topology only the rings move: the renderer keeps the triangles it has.
            _target.MarkChanged(topologyChanged ? MeshParts.All : MeshParts.Positions | MeshParts.Normals);
        }

        /// <summary>Writes the vertices and normals: a ring of <paramref name="sides"/> around every particle.</summary>
        private void WriteRings(int count, int sides)
        {
            _rings.Prepare(sides);
            var positions = _positions.AsSpan(0, count);
            var vertices = _target.Vertices.AsSpan(0, count * sides);
            var normals = _target.Normals.AsSpan(0, count * sides);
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

        /// <summary>Writes two triangles per side of every unbroken segment.</summary>
        private void WriteTriangles(int count, int sides)
        {
            var triangles = _target.Triangles.AsSpan();
            var intact = _intact.AsSpan(0, count - 1);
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

        /// <summary>Writes the triangles of segments <paramref name="from"/> up to <paramref name="to"/> of a rope with no broken segment.</summary>
        private void WriteUnbrokenTriangles(int from, int to, int sides)
        {
            var triangles = _target.Triangles.AsSpan();
            for (int k = from; k < to; k++)
            {
                WriteSegment(triangles.Slice(k * sides * 6, sides * 6), k, sides);
            }
        }

        /// <summary>The two triangles per side between the rings of particles <paramref name="k"/> and k + 1.</summary>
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
