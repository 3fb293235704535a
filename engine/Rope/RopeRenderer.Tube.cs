using System.Numerics;
using System.Runtime.CompilerServices;
using Cordon.Engine.Mathematics;
using Cordon.Engine.Rendering;

namespace Cordon.Engine.Rope;

// Writing a tube mesh.
public sealed partial class RopeRenderer
{
    /// <summary>Writes one tube mesh from particle positions, keeping what it wrote to rewrite only what changed.</summary>
    private sealed class Tube(RopeRenderer owner, Mesh target)
    {
        private readonly RopeRenderer _owner = owner;

        public Mesh Target { get; } = target;

        /// <summary>Rewrites the mesh from <paramref name="positions"/> of <paramref name="actor"/> (world space).</summary>
        public void Write(RopeActor? actor, ReadOnlySpan<Vector3> positions)
        {
            int count = actor?.ParticleCount ?? 0;
            if (actor is null || count < 2)
            {
                Target.Reserve(0, 0);
                Target.MarkChanged();
                _writtenActor = null;
                return;
            }
            int sides = _owner._sides;
            // The triangles depend only on the particle count, the broken segments and the side count: they are
            // rewritten when one of those changed (or the mesh's index array was replaced), the vertices every time.
            bool topologyChanged = !ReferenceEquals(_writtenActor, actor) || _writtenTopology != actor.TopologyVersion
                || _writtenCount != count || _writtenSides != sides || !ReferenceEquals(_writtenTriangles, Target.Triangles);
            if (topologyChanged)
            {
                _intactSegments = actor.IntactArray.AsSpan(0, count - 1).Count(true);
            }
            Target.Reserve(count * sides, _intactSegments * sides * 6);
            WriteRings(positions, count, sides);
            bool sameArray = ReferenceEquals(_writtenTriangles, Target.Triangles);
            topologyChanged |= !sameArray;
            if (topologyChanged)
            {
                // An unbroken rope's triangles depend on its particle count alone, segment by segment: after one that was
                // unbroken too, in the same array, only the segments it did not have are written.
                bool unbroken = _intactSegments == count - 1;
                bool extends = sameArray && unbroken && _writtenUnbroken && ReferenceEquals(_writtenActor, actor) && _writtenSides == sides;
                _writtenTriangles = Target.Triangles;
                if (extends)
                {
                    WriteUnbrokenTriangles(Math.Min(_writtenCount, count) - 1, count - 1, sides);
                }
                else
                {
                    WriteTriangles(actor, count, sides);
                }
                _writtenUnbroken = unbroken;
                _writtenActor = actor;
                _writtenTopology = actor.TopologyVersion;
                _writtenCount = count;
                _writtenSides = sides;
            }
            Target.MarkChanged();
        }

        private RopeActor? _writtenActor;
        private int[]? _writtenTriangles;
        private int _writtenTopology;
        private int _writtenCount;
        private int _writtenSides;
        private int _intactSegments;
        private bool _writtenUnbroken;
        private float[] _ringCos = [];
        private float[] _ringSin = [];

        /// <summary>Writes the vertices and normals: a ring of <paramref name="sides"/> around every particle.</summary>
        private void WriteRings(ReadOnlySpan<Vector3> positions, int count, int sides)
        {
            if (_ringCos.Length != sides)
            {
                _ringCos = new float[sides];
                _ringSin = new float[sides];
                for (int j = 0; j < sides; j++)
                {
                    float angle = MathF.Tau * j / sides;
                    _ringCos[j] = MathF.Cos(angle);
                    _ringSin[j] = MathF.Sin(angle);
                }
            }
            var ringCos = _ringCos.AsSpan(0, sides);
            var ringSin = _ringSin.AsSpan(0, sides);
            var vertices = Target.Vertices.AsSpan(0, count * sides);
            var normals = Target.Normals.AsSpan(0, count * sides);
            var toLocal = _owner.Transform.WorldToLocal;
            var toLocalRotation = Quaternion.Conjugate(_owner.Transform.Rotation);
            // The rope's object usually sits at the origin unrotated: the change of frame is then left out.
            bool local = !toLocal.IsIdentity;
            bool turned = !toLocalRotation.IsIdentity;
            float tubeRadius = _owner.TubeRadius;

            if (!local && !turned)
            {
                WriteWorldRings(positions, vertices, normals, ringCos, ringSin, tubeRadius);
                return;
            }

            // Parallel-transported frame so the tube does not twist as the rope bends.
            var normal = Vector3.Zero;
            for (int i = 0; i < count; i++)
            {
                var tangent = Tangent(positions, i, count);
                var projected = normal - (tangent * StableMath.Dot(normal, tangent));
                if (StableMath.LengthSquared(projected) < 1e-8f)
                {
                    projected = FallbackNormal(tangent);
                }
                normal = StableMath.Normalize(projected);
                var binormal = StableMath.Cross(tangent, normal);
                var centre = positions[i];
                var ringVertices = vertices.Slice(i * sides, sides);
                var ringNormals = normals.Slice(i * sides, sides);
                for (int j = 0; j < ringVertices.Length; j++)
                {
                    var radial = (normal * ringCos[j]) + (binormal * ringSin[j]);
                    var vertex = centre + (radial * tubeRadius);
                    ringVertices[j] = local ? StableMath.TransformPoint(vertex, toLocal) : vertex;
                    ringNormals[j] = turned ? StableMath.Rotate(toLocalRotation, radial) : radial;
                }
            }
        }

        /// <summary>
        /// The rings when the object's frame is the world's: the same arithmetic as the general case, written per axis in
        /// locals (vectors carried from one particle to the next would be kept on the stack).
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private static void WriteWorldRings(
            ReadOnlySpan<Vector3> positions, Span<Vector3> vertices, Span<Vector3> normals, ReadOnlySpan<float> ringCos, ReadOnlySpan<float> ringSin, float tubeRadius)
        {
            int count = positions.Length;
            int sides = ringCos.Length;
            float nx = 0f;
            float ny = 0f;
            float nz = 0f;
            for (int i = 0; i < count; i++)
            {
                ref readonly Vector3 ahead = ref positions[Math.Min(i + 1, count - 1)];
                ref readonly Vector3 behind = ref positions[Math.Max(i - 1, 0)];
                float tx = ahead.X - behind.X;
                float ty = ahead.Y - behind.Y;
                float tz = ahead.Z - behind.Z;
                float length = MathF.Sqrt((tx * tx) + (ty * ty) + (tz * tz));
                if (length > 1e-9f)
                {
                    tx /= length;
                    ty /= length;
                    tz /= length;
                }
                else
                {
                    tx = 1f;
                    ty = 0f;
                    tz = 0f;
                }
                float along = (nx * tx) + (ny * ty) + (nz * tz);
                float px = nx - (tx * along);
                float py = ny - (ty * along);
                float pz = nz - (tz * along);
                if ((px * px) + (py * py) + (pz * pz) < 1e-8f)
                {
                    var fallback = FallbackNormal(new Vector3(tx, ty, tz));
                    px = fallback.X;
                    py = fallback.Y;
                    pz = fallback.Z;
                }
                float size = MathF.Sqrt((px * px) + (py * py) + (pz * pz));
                nx = px / size;
                ny = py / size;
                nz = pz / size;
                float bx = (ty * nz) - (tz * ny);
                float by = (tz * nx) - (tx * nz);
                float bz = (tx * ny) - (ty * nx);
                ref readonly Vector3 centre = ref positions[i];
                float cx = centre.X;
                float cy = centre.Y;
                float cz = centre.Z;
                var ringVertices = vertices.Slice(i * sides, sides);
                var ringNormals = normals.Slice(i * sides, sides);
                for (int j = 0; j < ringVertices.Length; j++)
                {
                    float c = ringCos[j];
                    float s = ringSin[j];
                    float rx = (nx * c) + (bx * s);
                    float ry = (ny * c) + (by * s);
                    float rz = (nz * c) + (bz * s);
                    ringNormals[j] = new Vector3(rx, ry, rz);
                    ringVertices[j] = new Vector3(cx + (rx * tubeRadius), cy + (ry * tubeRadius), cz + (rz * tubeRadius));
                }
            }
        }

        /// <summary>A direction across <paramref name="tangent"/> where the transported one has vanished.</summary>
        private static Vector3 FallbackNormal(Vector3 tangent) =>
            MathF.Abs(tangent.Y) < 0.9f ? StableMath.Cross(tangent, Vector3.UnitY) : StableMath.Cross(tangent, Vector3.UnitX);

        /// <summary>Writes two triangles per side of every unbroken segment.</summary>
        private void WriteTriangles(RopeActor actor, int count, int sides)
        {
            var triangles = Target.Triangles.AsSpan();
            var intact = actor.IntactArray.AsSpan(0, count - 1);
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
            var triangles = Target.Triangles.AsSpan();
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

        private static Vector3 Tangent(ReadOnlySpan<Vector3> positions, int i, int count)
        {
            var delta = positions[Math.Min(i + 1, count - 1)] - positions[Math.Max(i - 1, 0)];
            float length = StableMath.Length(delta);
            return length > 1e-9f ? delta / length : Vector3.UnitX;
        }
    }
}
