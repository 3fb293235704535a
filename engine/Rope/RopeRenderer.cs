using System.Numerics;
using Cordon.Engine.Rendering;
using Cordon.Engine.SceneGraph;

namespace Cordon.Engine.Rope;

/// <summary>
/// Keeps a tube mesh of the <see cref="RopeActor"/> on its object in that object's <see cref="MeshFilter"/> (one is
/// added if missing): the same <see cref="Rendering.Mesh"/> object from creation on, rewritten in place after every
/// frame, in the object's local space. Broken segments leave a gap. Triangles face outwards.
/// </summary>
public sealed class RopeRenderer : Component
{
    private int _sides = 8;

    /// <summary>Radius of the tube, world units.</summary>
    public float TubeRadius { get; set; } = 0.05f;

    /// <summary>Vertices around the tube, 3 to 64.</summary>
    public int Sides
    {
        get => _sides;
        set => _sides = value is >= 3 and <= 64
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "a rope tube has 3 to 64 sides");
    }

    /// <summary>The tube mesh, created with the renderer and kept for its lifetime.</summary>
    public Mesh Mesh { get; } = new("Rope");

    protected internal override void OnCreate()
    {
        var filter = GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        filter.Mesh = Mesh;
        var actor = GetComponent<RopeActor>();
        int pool = Math.Max(2, actor?.PoolSize ?? 2);
        // Room for the whole pool at once, so later updates never reallocate.
        Mesh.Reserve(pool * _sides, (pool - 1) * _sides * 6);
        UpdateMesh();
    }

    protected internal override void OnAfterFrame() => UpdateMesh();

    /// <summary>Rewrites the mesh from the rope's particles now.</summary>
    public void UpdateMesh()
    {
        var actor = GetComponent<RopeActor>();
        int count = actor?.ParticleCount ?? 0;
        if (actor is null || count < 2)
        {
            Mesh.Reserve(0, 0);
            Mesh.MarkChanged();
            return;
        }
        var positions = actor.Positions;
        int intact = 0;
        for (int k = 0; k < count - 1; k++)
        {
            if (actor.IsSegmentIntact(k))
            {
                intact++;
            }
        }
        int sides = _sides;
        Mesh.Reserve(count * sides, intact * sides * 6);
        var vertices = Mesh.Vertices;
        var normals = Mesh.Normals;
        var triangles = Mesh.Triangles;
        var toLocal = Transform.WorldToLocal;
        var toLocalRotation = Quaternion.Conjugate(Transform.Rotation);

        // Parallel-transported frame so the tube does not twist as the rope bends.
        var normal = Vector3.Zero;
        for (int i = 0; i < count; i++)
        {
            var tangent = Tangent(positions, i, count);
            var projected = normal - (tangent * Vector3.Dot(normal, tangent));
            if (projected.LengthSquared() < 1e-8f)
            {
                projected = MathF.Abs(tangent.Y) < 0.9f ? Vector3.Cross(tangent, Vector3.UnitY) : Vector3.Cross(tangent, Vector3.UnitX);
            }
            normal = Vector3.Normalize(projected);
            var binormal = Vector3.Cross(tangent, normal);
            for (int j = 0; j < sides; j++)
            {
                float angle = MathF.Tau * j / sides;
                var radial = (normal * MathF.Cos(angle)) + (binormal * MathF.Sin(angle));
                vertices[(i * sides) + j] = Vector3.Transform(positions[i] + (radial * TubeRadius), toLocal);
                normals[(i * sides) + j] = Vector3.Transform(radial, toLocalRotation);
            }
        }
        int at = 0;
        for (int k = 0; k < count - 1; k++)
        {
            if (!actor.IsSegmentIntact(k))
            {
                continue;
            }
            int ring = k * sides;
            int next = ring + sides;
            for (int j = 0; j < sides; j++)
            {
                int j1 = (j + 1) % sides;
                triangles[at++] = ring + j;
                triangles[at++] = ring + j1;
                triangles[at++] = next + j;
                triangles[at++] = ring + j1;
                triangles[at++] = next + j1;
                triangles[at++] = next + j;
            }
        }
        Mesh.MarkChanged();
    }

    private static Vector3 Tangent(ReadOnlySpan<Vector3> positions, int i, int count)
    {
        var delta = positions[Math.Min(i + 1, count - 1)] - positions[Math.Max(i - 1, 0)];
        float length = delta.Length();
        return length > 1e-9f ? delta / length : Vector3.UnitX;
    }
}
