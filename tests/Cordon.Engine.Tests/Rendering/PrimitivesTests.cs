/*
 * Tests the meshes that Primitives makes: their size, the winding and area of their triangles, and
 * the simpler forms that round shapes carry. Faces walks a mesh's triangles and checks each for
 * area as it goes, while the tests judge the direction of the normal it returns. For simpler
 * forms, NearestCore gives the point from which roundness is measured, so that the deviation a
 * form claims can be compared with the real one. The last test covers when a mesh drops its forms
 * and which ones it refuses.
 */
using System.Numerics;
using Cordon.Engine.Rendering;

namespace Cordon.Engine.Tests.Rendering;

public sealed class PrimitivesTests
{
    /// <summary>
    /// The sizes are half extents around the origin: a cylinder of 0.5 and 1 is one unit wide and
    /// two high, and the plane is ten wide with no height.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveType.Cube, 0.5f, 0.5f)]
    [InlineData(PrimitiveType.Sphere, 0.5f, 0.5f)]
    [InlineData(PrimitiveType.Cylinder, 0.5f, 1f)]
    [InlineData(PrimitiveType.Capsule, 0.5f, 1f)]
    [InlineData(PrimitiveType.Plane, 5f, 0f)]
    public void Each_shape_has_its_size_and_every_triangle_has_an_area_and_faces_outwards(PrimitiveType type, float halfWidth, float halfHeight)
    {
        var mesh = Primitives.CreateMesh(type);

        var (min, max) = mesh.Bounds();
        Assert.Equal(halfWidth, max.X, 3);
        Assert.Equal(-halfWidth, min.X, 3);
        Assert.Equal(halfHeight, max.Y, 3);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Vector3 centre = (min + max) * 0.5f;
        // Comparing with the direction from the centre works because the solid shapes are convex.
        // The plane has no inside, so up stands in for outwards.
        foreach (var (t, a, b, c, face) in Faces(mesh, type))
        {
            // Clockwise seen from outside: the face normal points away from the centre (for the plane: up).
            Vector3 outward = type == PrimitiveType.Plane ? Vector3.UnitY : (a + b + c) / 3f - centre;
            Assert.True(Vector3.Dot(face, outward) > 0f, $"{type} triangle {t} faces inwards");
        }
    }

    /// <summary>Each triangle of <paramref name="mesh"/> with its corners and face normal, once it is checked to have an area.</summary>
    private static IEnumerable<(int Index, Vector3 A, Vector3 B, Vector3 C, Vector3 Face)> Faces(Mesh mesh, PrimitiveType type)
    {
        // Being an iterator, this checks a triangle just when the caller's loop reaches it, so the
        // area is tested only as far as the result is enumerated.
        for (int t = 0; t < mesh.IndexCount; t += 3)
        {
            Vector3 a = mesh.Vertices[mesh.Triangles[t]];
            Vector3 b = mesh.Vertices[mesh.Triangles[t + 1]];
            Vector3 c = mesh.Vertices[mesh.Triangles[t + 2]];
            // The cross product is twice the triangle's area in length, so the limit of 1e-8 on
            // its square means an area above 0.00005. Its sign depends on the corner order:
            // swapping b and c would turn the normal round.
            Vector3 face = Vector3.Cross(b - a, c - a);
            // A triangle without area (as at a pole) costs the renderer for nothing.
            Assert.True(face.LengthSquared() > 1e-8f, $"{type} ({mesh.Name}, {mesh.IndexCount / 3} triangles) triangle {t / 3} has no area");
            yield return (t / 3, a, b, c, face);
        }
    }

    [Theory]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Capsule)]
    [InlineData(PrimitiveType.Cylinder)]
    public void A_round_shapes_simpler_forms_have_fewer_triangles_face_outwards_and_stray_no_further_than_they_say(PrimitiveType type)
    {
        var mesh = Primitives.CreateMesh(type);
        var forms = mesh.SimplerForms.ToArray();

        Assert.Equal(2, forms.Length);
        // Holds the index count of the form before, starting with the full mesh, so each form must
        // be smaller than its predecessor and not just smaller than the original.
        int triangles = mesh.IndexCount;
        foreach (var form in forms)
        {
            var simpler = form.Mesh;
            Assert.True(simpler.IndexCount < triangles, $"{type}: {simpler.IndexCount / 3} triangles, the form before had {triangles / 3}");
            triangles = simpler.IndexCount;
            var (min, max) = simpler.Bounds();
            var (fullMin, fullMax) = mesh.Bounds();
            // If the smaller of the two minimums is still the full mesh's own, no axis reaches
            // below it; the maximum works the same way. The comparison is exact, without a margin.
            Assert.True(Vector3.Min(min, fullMin) == fullMin && Vector3.Max(max, fullMax) == fullMax, $"{type}: a simpler form reaches out of the full one's box");
            foreach (var (t, a, b, c, face) in Faces(simpler, type))
            {
                // A cylinder's ends are flat: only its side is round.
                bool flat = type == PrimitiveType.Cylinder && MathF.Abs(Vector3.Normalize(face).Y) > 0.9f;
                Vector3 centroid = (a + b + c) / 3f;
                // For a flat end, outwards is up or down, away from the middle at height 0. For a
                // round face it leads from the nearest core point through the face's centre.
                Vector3 outward = flat ? new Vector3(0f, centroid.Y, 0f) : centroid - NearestCore(type, centroid);
                Assert.True(Vector3.Dot(face, outward) > 0f, $"{type} form triangle {t} faces inwards");
                if (flat)
                {
                    // The ends have no round surface to stray from, so the distance check does not
                    // apply to them.
                    continue;
                }
                // Every point of a round face lies between the round surface and the claimed distance inside it.
                for (int i = 0; i <= 8; i++)
                {
                    // Keeping i + j at 8 or less stays within the triangle. That gives 45 sample
                    // points for each face, its corners and edges included.
                    for (int j = 0; i + j <= 8; j++)
                    {
                        Vector3 point = a + (b - a) * (i / 8f) + (c - a) * (j / 8f);
                        // All three round shapes have a radius of 0.5. A point 0.48 from the core
                        // thus lies 0.02 inside, which the form's claimed deviation must cover.
                        float inside = 0.5f - Vector3.Distance(point, NearestCore(type, point));
                        Assert.True(inside <= form.Deviation + 1e-5f, $"{type}: a face lies {inside} inside, the form claims {form.Deviation}");
                    }
                }
            }
        }
    }

    [Fact]
    public void A_mesh_keeps_its_simpler_forms_only_while_it_is_unchanged_and_refuses_forms_out_of_order()
    {
        var mesh = Primitives.Sphere();
        // The forms are copied out first, because MarkChanged below empties the mesh's own list
        // and the refusal checks still need them.
        var forms = mesh.SimplerForms.ToArray();

        // The limit is inclusive: half of the first deviation keeps the full mesh, exactly that
        // deviation already allows the first form, and 1 is enough for the coarsest.
        Assert.Same(mesh, mesh.SimplestWithin(forms[0].Deviation * 0.5f));
        Assert.Same(forms[0].Mesh, mesh.SimplestWithin(forms[0].Deviation));
        Assert.Same(forms[1].Mesh, mesh.SimplestWithin(1f));

        mesh.MarkChanged();
        Assert.True(mesh.SimplerForms.IsEmpty);
        Assert.Same(mesh, mesh.SimplestWithin(1f));

        // Three kinds are refused: deviations that fall instead of rising, the mesh as its own
        // simpler form, and a deviation that is not a number, which no ordinary comparison could
        // put in order.
        Assert.Throws<ArgumentException>(() => mesh.SetSimplerForms([forms[1], forms[0]]));
        Assert.Throws<ArgumentException>(() => mesh.SetSimplerForms([new SimplerMesh(mesh, 0.1f)]));
        Assert.Throws<ArgumentException>(() => mesh.SetSimplerForms([new SimplerMesh(forms[0].Mesh, float.NaN)]));
    }

    // The round part of each shape is centred on a point (sphere), a segment (capsule) or an axis (cylinder's side).
    private static Vector3 NearestCore(PrimitiveType type, Vector3 point) => type switch
    {
        PrimitiveType.Sphere => Vector3.Zero,
        PrimitiveType.Capsule => new Vector3(0f, Math.Clamp(point.Y, -0.5f, 0.5f), 0f),
        _ => new Vector3(0f, point.Y, 0f),
    };
}
