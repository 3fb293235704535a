using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Cordon.Engine.Mathematics;

namespace Cordon.Engine.Rope;

// The rings of a tube: a frame carried along the rope, and a ring of vertices around each particle.
public sealed partial class RopeRenderer
{
    /// <summary>
    /// The cosines and sines of a ring's sides, worked out once per side count: one per side, and one per coordinate
    /// of the sides' vertices laid out as the mesh stores them (x, y, z of side 0, then side 1, …), so that a ring is
    /// written with whole vectors straight into the mesh's arrays.
    /// </summary>
    private sealed class RingTable
    {
        public float[] Cos { get; private set; } = [];

        public float[] Sin { get; private set; } = [];

        /// <summary>Cosine of side j at 3j, 3j + 1 and 3j + 2.</summary>
        public float[] CosPerCoordinate { get; private set; } = [];

        /// <summary>Sine of side j at 3j, 3j + 1 and 3j + 2.</summary>
        public float[] SinPerCoordinate { get; private set; } = [];

        public int Sides => Cos.Length;

        public void Prepare(int sides)
        {
            if (Cos.Length == sides)
            {
                return;
            }
            Cos = new float[sides];
            Sin = new float[sides];
            CosPerCoordinate = new float[sides * 3];
            SinPerCoordinate = new float[sides * 3];
            for (int j = 0; j < sides; j++)
            {
                float angle = MathF.Tau * j / sides;
                Cos[j] = MathF.Cos(angle);
                Sin[j] = MathF.Sin(angle);
                for (int axis = 0; axis < 3; axis++)
                {
                    CosPerCoordinate[(3 * j) + axis] = Cos[j];
                    SinPerCoordinate[(3 * j) + axis] = Sin[j];
                }
            }
        }
    }

    /// <summary>Writes the rings of a tube from particle positions (world space).</summary>
    private static class TubeRings
    {
        /// <summary>Sides written by one pass of 256-bit vectors: eight vertices are three vectors of eight floats.</summary>
        private const int SidesPerPass = 8;

        /// <summary>
        /// The rings when the object's frame is the world's: the same arithmetic as <see cref="WriteLocal"/>, written per
        /// axis in locals. A ring's vertices and normals are written eight at a time as whole vectors over the mesh's
        /// floats; each float is the same product and sum as one at a time, so the bits do not depend on the width.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public static void WriteWorld(ReadOnlySpan<Vector3> positions, Span<Vector3> vertices, Span<Vector3> normals, RingTable rings, float tubeRadius)
        {
            int count = positions.Length;
            int sides = rings.Sides;
            if (vertices.Length != count * sides || normals.Length != count * sides)
            {
                throw new ArgumentException($"room for {vertices.Length} vertices and {normals.Length} normals, the tube has {count * sides}");
            }
            var ringCos = rings.Cos.AsSpan(0, sides);
            var ringSin = rings.Sin.AsSpan(0, sides);
            int vectorSides = Vector256.IsHardwareAccelerated ? sides - (sides % SidesPerPass) : 0;
            ref float cosPerCoordinate = ref MemoryMarshal.GetArrayDataReference(rings.CosPerCoordinate);
            ref float sinPerCoordinate = ref MemoryMarshal.GetArrayDataReference(rings.SinPerCoordinate);
            ref float vertexFloats = ref Unsafe.As<Vector3, float>(ref MemoryMarshal.GetReference(vertices));
            ref float normalFloats = ref Unsafe.As<Vector3, float>(ref MemoryMarshal.GetReference(normals));
            var radius = Vector256.Create(tubeRadius);
            // Which of x, y, z each float of the three vectors of a pass holds.
            var first = Vector256.Create(0, 1, 2, 0, 1, 2, 0, 1);
            var second = Vector256.Create(2, 0, 1, 2, 0, 1, 2, 0);
            var third = Vector256.Create(1, 2, 0, 1, 2, 0, 1, 2);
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
                int ring = i * sides;
                if (vectorSides > 0)
                {
                    var n = Vector256.Create(nx, ny, nz, 0f, 0f, 0f, 0f, 0f);
                    var b = Vector256.Create(bx, by, bz, 0f, 0f, 0f, 0f, 0f);
                    var c = Vector256.Create(cx, cy, cz, 0f, 0f, 0f, 0f, 0f);
                    var n0 = Vector256.Shuffle(n, first);
                    var n1 = Vector256.Shuffle(n, second);
                    var n2 = Vector256.Shuffle(n, third);
                    var b0 = Vector256.Shuffle(b, first);
                    var b1 = Vector256.Shuffle(b, second);
                    var b2 = Vector256.Shuffle(b, third);
                    var c0 = Vector256.Shuffle(c, first);
                    var c1 = Vector256.Shuffle(c, second);
                    var c2 = Vector256.Shuffle(c, third);
                    nuint ringAt = (nuint)(3 * ring);
                    for (int j = 0; j < vectorSides; j += SidesPerPass)
                    {
                        nuint at = (nuint)(3 * j);
                        WritePass(ref normalFloats, ref vertexFloats, ringAt + at, n0, b0, c0,
                            Vector256.LoadUnsafe(ref cosPerCoordinate, at), Vector256.LoadUnsafe(ref sinPerCoordinate, at), radius);
                        WritePass(ref normalFloats, ref vertexFloats, ringAt + at + 8, n1, b1, c1,
                            Vector256.LoadUnsafe(ref cosPerCoordinate, at + 8), Vector256.LoadUnsafe(ref sinPerCoordinate, at + 8), radius);
                        WritePass(ref normalFloats, ref vertexFloats, ringAt + at + 16, n2, b2, c2,
                            Vector256.LoadUnsafe(ref cosPerCoordinate, at + 16), Vector256.LoadUnsafe(ref sinPerCoordinate, at + 16), radius);
                    }
                }
                for (int j = vectorSides; j < sides; j++)
                {
                    float cos = ringCos[j];
                    float sin = ringSin[j];
                    float rx = (nx * cos) + (bx * sin);
                    float ry = (ny * cos) + (by * sin);
                    float rz = (nz * cos) + (bz * sin);
                    normals[ring + j] = new Vector3(rx, ry, rz);
                    vertices[ring + j] = new Vector3(cx + (rx * tubeRadius), cy + (ry * tubeRadius), cz + (rz * tubeRadius));
                }
            }
        }

        // One vector of a ring's floats: the radial direction n cos + b sin is the normal, the centre plus the radial
        // direction times the radius the vertex.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static void WritePass(
            ref float normals, ref float vertices, nuint at, Vector256<float> n, Vector256<float> b, Vector256<float> centre,
            Vector256<float> cos, Vector256<float> sin, Vector256<float> radius)
        {
            var radial = (n * cos) + (b * sin);
            radial.StoreUnsafe(ref normals, at);
            (centre + (radial * radius)).StoreUnsafe(ref vertices, at);
        }

        /// <summary>The rings in the object's local space: <paramref name="toLocal"/> takes world points there, <paramref name="toLocalRotation"/> world directions.</summary>
        public static void WriteLocal(
            ReadOnlySpan<Vector3> positions, Span<Vector3> vertices, Span<Vector3> normals, RingTable rings, float tubeRadius,
            in Matrix4x4 toLocal, Quaternion toLocalRotation)
        {
            int count = positions.Length;
            int sides = rings.Sides;
            var ringCos = rings.Cos.AsSpan(0, sides);
            var ringSin = rings.Sin.AsSpan(0, sides);
            bool local = !toLocal.IsIdentity;
            bool turned = !toLocalRotation.IsIdentity;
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

        /// <summary>A direction across <paramref name="tangent"/> where the transported one has vanished.</summary>
        private static Vector3 FallbackNormal(Vector3 tangent) =>
            MathF.Abs(tangent.Y) < 0.9f ? StableMath.Cross(tangent, Vector3.UnitY) : StableMath.Cross(tangent, Vector3.UnitX);

        private static Vector3 Tangent(ReadOnlySpan<Vector3> positions, int i, int count)
        {
            var delta = positions[Math.Min(i + 1, count - 1)] - positions[Math.Max(i - 1, 0)];
            float length = StableMath.Length(delta);
            return length > 1e-9f ? delta / length : Vector3.UnitX;
        }
    }
}
