/*
 * Checks the matrix, quaternion and two-dimensional map functions of StableMath against
 * System.Numerics and against identities, such as a matrix times its inverse giving the identity.
 * Each theory draws its cases from the TheoryData method just above it. Four-by-four matrices and
 * vectors are compared through the AssertClose overloads, which allow for rounding, while the
 * two-dimensional maps must equal the library's results without tolerance. A map that cannot be
 * inverted must return false and leave NaN in the result.
 */
using System.Numerics;
using Cordon.Engine.Mathematics;

namespace Cordon.Engine.Tests.Mathematics;

public sealed class StableMathTests
{
    private const float Tolerance = 1e-5f;

    /// <summary>
    /// The last case mirrors x and shrinks z to 0.01, so its inverse holds terms around 1 / 0.01 =
    /// 100 and more.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Transforms() => new()
    {
        // (position, Euler degrees, scale)
        { Vector3.Zero, Vector3.Zero, Vector3.One },
        { new Vector3(3f, -2f, 7f), new Vector3(0f, 90f, 0f), Vector3.One },
        { new Vector3(-1.5f, 4f, 0.25f), new Vector3(30f, -120f, 45f), new Vector3(2f, 0.5f, 3f) },
        { new Vector3(100f, 0f, -100f), new Vector3(179f, 1f, -89f), new Vector3(-1f, 1f, 0.01f) },
    };

    [Theory]
    [MemberData(nameof(Transforms))]
    public void An_affine_inverse_undoes_its_matrix_as_the_general_inverse_does(Vector3 position, Vector3 euler, Vector3 scale)
    {
        Matrix4x4 m = StableMath.TranslationRotationScale(position, Rotations.Euler(euler), scale);

        Assert.True(StableMath.InvertAffine(m, out Matrix4x4 inverse));

        Assert.True(Matrix4x4.Invert(m, out Matrix4x4 expected));
        AssertClose(expected, inverse);
        AssertClose(Matrix4x4.Identity, StableMath.Multiply(m, inverse));
        Vector3 point = new(0.3f, -8f, 2f);
        // Row-vector order: the point goes out through m and must come home through the inverse.
        AssertClose(point, StableMath.TransformPoint(StableMath.TransformPoint(point, m), inverse));
    }

    [Fact]
    public void A_flattened_transform_has_no_inverse_and_gives_nan_rather_than_a_wrong_matrix()
    {
        // A y scale of 0 presses space onto a plane, so the determinant is 0.
        Matrix4x4 m = StableMath.TranslationRotationScale(Vector3.One, Rotations.Euler(10f, 20f, 30f), new Vector3(1f, 0f, 1f));

        Assert.False(StableMath.InvertAffine(m, out Matrix4x4 inverse));

        // M44 is 1 in a real affine inverse, so NaN there shows that the constant column is
        // overwritten too.
        Assert.True(float.IsNaN(inverse.M11) && float.IsNaN(inverse.M43) && float.IsNaN(inverse.M44));
    }

    public static TheoryData<Vector3> Forwards() => new()
    {
        // One per branch: the trace positive, then x, y and z the largest diagonal term.
        Vector3.UnitZ,
        new Vector3(0.2f, 0.1f, 0.9f),
        -Vector3.UnitZ,
        new Vector3(0f, 0.6f, -0.8f),
        new Vector3(0.7f, -0.7f, -0.1f),
        Vector3.UnitX,
    };

    [Theory]
    [MemberData(nameof(Forwards))]
    public void A_rotation_from_its_basis_turns_plus_z_onto_the_forward_row(Vector3 forward)
    {
        Quaternion q = Rotations.LookRotation(forward);

        // Some forwards are not of unit length, (0.2, 0.1, 0.9) for one, and a rotation can only
        // reproduce the direction.
        Vector3 f = StableMath.Normalize(forward);
        AssertClose(f, StableMath.Rotate(q, Vector3.UnitZ));
        Vector3 right = StableMath.Rotate(q, Vector3.UnitX);
        Vector3 up = StableMath.Rotate(q, Vector3.UnitY);
        Quaternion rebuilt = StableMath.FromBasis(right, up, f);
        // q and -q are the same turn, hence the absolute value. The dot product is the cosine of
        // half the angle between the two, so 1 - 1e-5 lets them differ by about half a degree.
        Assert.True(MathF.Abs(StableMath.Dot(q, rebuilt)) > 1f - Tolerance, $"{q} against {rebuilt}");
        Quaternion library = Quaternion.CreateFromRotationMatrix(StableMath.RotationMatrix(q));
        Assert.True(MathF.Abs(StableMath.Dot(library, rebuilt)) > 1f - Tolerance, $"{library} against {rebuilt}");
    }

    public static TheoryData<float, float, float, float, float> Maps() => new()
    {
        // (scale x, scale y, radians, offset x, offset y)
        { 1f, 1f, 0f, 0f, 0f },
        { 2f, -2f, 0f, 360f, 640f },
        { 0.5f, 3f, 0.7f, -20f, 11f },
    };

    [Theory]
    [MemberData(nameof(Maps))]
    public void Two_dimensional_maps_compose_invert_and_carry_points_as_the_library_does(float sx, float sy, float radians, float ox, float oy)
    {
        Matrix3x2 scaleRotate = Matrix3x2.CreateScale(sx, sy) * Matrix3x2.CreateRotation(radians);
        Matrix3x2 move = Matrix3x2.CreateTranslation(ox, oy);
        // The left factor acts first: scale, then rotation, then offset. The second case takes
        // (13, -4) to (26 + 360, 8 + 640) = (386, 648).
        Matrix3x2 m = StableMath.Multiply(scaleRotate, move);
        Vector2 point = new(13f, -4f);

        Assert.Equal(scaleRotate * move, m);
        Assert.True(StableMath.Invert(m, out Matrix3x2 inverse));
        Assert.True(Matrix3x2.Invert(m, out Matrix3x2 expected));
        Assert.Equal(expected, inverse);
        Assert.Equal(Vector2.Transform(point, m), StableMath.TransformPoint(point, m));
        // A direction ignores the offset, so the second case gives (26, 8).
        Assert.Equal(Vector2.TransformNormal(point, m), StableMath.TransformDirection(point, m));
        Vector2 back = StableMath.TransformPoint(StableMath.TransformPoint(point, m), inverse);
        // Looser than the other limits because offsets in the hundreds cost precision: near 640
        // neighbouring floats are about 6e-5 apart.
        Assert.True(StableMath.Distance(point, back) < 1e-3f, $"{point} came back as {back}");
    }

    [Fact]
    public void A_two_dimensional_map_of_zero_scale_has_no_inverse()
    {
        Assert.False(StableMath.Invert(Matrix3x2.CreateScale(0f, 1f), out Matrix3x2 inverse));

        Assert.True(float.IsNaN(inverse.M11) && float.IsNaN(inverse.M32));
    }

    private static void AssertClose(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (int row = 0; row < 4; row++)
        {
            for (int column = 0; column < 4; column++)
            {
                // The margin is absolute up to size 1 and relative above: 1e-5 for an expected 0,
                // 1e-3 for an expected 100. A NaN on either side fails, since its comparison is
                // false.
                Assert.True(MathF.Abs(expected[row, column] - actual[row, column]) < Tolerance * MathF.Max(1f, MathF.Abs(expected[row, column])),
                    $"[{row}, {column}]: {expected[row, column]} expected, {actual[row, column]} found");
            }
        }
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(StableMath.Distance(expected, actual) < 1e-4f, $"{expected} expected, {actual} found");
}
