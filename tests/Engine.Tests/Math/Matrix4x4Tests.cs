/*
 * Checks Matrix4x4 as a transform: building it from position, rotation and scale, inverting it,
 * reading its parts back, addressing elements, converting to System.Numerics and projecting.
 * Matrices act on column vectors, so translation sits in column 3 and the right-hand factor of a
 * product applies first. Expected values often come from Quaternion and Vector3 operations, so a
 * fault in those can surface here as well. The tests share only the Placements table, and a row
 * added there must hold for three theories.
 */
namespace Engine.Tests.Math;

public class Matrix4x4Tests
{
    /// <summary>
    /// Scales must stay nonzero, or the inverse test has no inverse to find, and positive, because
    /// two negative factors equal a half turn and would not read back uniquely. The last row
    /// combines the 90 degree pitch pole with a very flat scale.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Placements => new()
    {
        // position, Euler angles, scale
        { Vector3.zero, Vector3.zero, Vector3.one },
        { new Vector3(1f, 2f, 3f), new Vector3(30f, 45f, 60f), new Vector3(2f, 2f, 2f) },
        { new Vector3(-5f, 0.5f, 10f), new Vector3(-80f, 190f, 5f), new Vector3(0.5f, 3f, 1.5f) },
        { new Vector3(100f, -200f, 0f), new Vector3(90f, 0f, 0f), new Vector3(1f, 1f, 0.01f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Trs_scales_then_rotates_then_moves(Vector3 position, Vector3 euler, Vector3 scale)
    {
        Quaternion rotation = Quaternion.Euler(euler);
        Matrix4x4 m = Matrix4x4.TRS(position, rotation, scale);
        var point = new Vector3(0.3f, -1.2f, 2f);

        // The expected point is computed without a matrix, scaling first, then rotating, then
        // moving.
        Vector3 expected = position + rotation * Vector3.Scale(scale, point);
        MathAssert.Close(expected, m.MultiplyPoint3x4(point));
        MathAssert.Close(expected, m.MultiplyPoint(point));
        // Directions ignore the position, so the expected value is the same expression without it.
        MathAssert.Close(rotation * Vector3.Scale(scale, point), m.MultiplyVector(point));
    }

    [Theory]
    [MemberData(nameof(Placements))]
    public void Inverse_of_trs_undoes_it(Vector3 position, Vector3 euler, Vector3 scale)
    {
        Matrix4x4 m = Matrix4x4.TRS(position, Quaternion.Euler(euler), scale);
        Matrix4x4 inverse = m.inverse;
        var point = new Vector3(4f, 5f, -6f);

        // The tolerance is wider because inverting a scale of 0.01 multiplies by 100, and the
        // positions reach 200, which magnifies float rounding. Both orders are checked, so the
        // inverse has to work from either side.
        MathAssert.Close(Matrix4x4.identity, m * inverse, 1E-3f);
        MathAssert.Close(Matrix4x4.identity, inverse * m, 1E-3f);
        MathAssert.Close(point, inverse.MultiplyPoint3x4(m.MultiplyPoint3x4(point)), 1E-3f);
    }

    [Theory]
    [MemberData(nameof(Placements))]
    public void Trs_parts_read_back(Vector3 position, Vector3 euler, Vector3 scale)
    {
        Quaternion rotation = Quaternion.Euler(euler);
        Matrix4x4 m = Matrix4x4.TRS(position, rotation, scale);

        MathAssert.Close(position, m.GetPosition());
        MathAssert.Close(scale, m.lossyScale);
        MathAssert.SameRotation(rotation, m.rotation);
    }

    [Fact]
    public void Product_applies_the_right_hand_side_first()
    {
        Matrix4x4 move = Matrix4x4.Translate(new Vector3(10f, 0f, 0f));
        // A yaw of +90 takes +z to +x and +x to -z. Moving first puts forward at (10, 0, 1), which
        // then turns to (1, 0, -10).
        Matrix4x4 turn = Matrix4x4.Rotate(Quaternion.AngleAxis(90f, Vector3.up));

        // Turn forward to right, then move along x.
        MathAssert.Close(new Vector3(11f, 0f, 0f), (move * turn).MultiplyPoint3x4(Vector3.forward));
        // Move first, then the turn swings the moved point round to -z.
        MathAssert.Close(new Vector3(1f, 0f, -10f), (turn * move).MultiplyPoint3x4(Vector3.forward));
    }

    /// <summary>
    /// A zero scale on y flattens space and cannot be undone. The inverse is then the zero matrix,
    /// neither an exception nor NaN, so a caller can test for it.
    /// </summary>
    [Fact]
    public void Singular_matrix_inverts_to_zero()
    {
        Matrix4x4 flat = Matrix4x4.Scale(new Vector3(1f, 0f, 1f));
        Assert.Equal(Matrix4x4.zero, flat.inverse);
        Assert.Equal(0f, flat.determinant);
    }

    [Fact]
    public void Elements_are_addressed_by_row_then_column()
    {
        Matrix4x4 m = Matrix4x4.TRS(new Vector3(7f, 8f, 9f), Quaternion.Euler(10f, 20f, 30f), Vector3.one);

        Assert.Equal(m.m13, m[1, 3]);
        // The single index runs down the columns, row + column * 4, so element 13 is row 1 of
        // column 3.
        Assert.Equal(m.m13, m[1 + 3 * 4]);
        Assert.Equal(new Vector4(7f, 8f, 9f, 1f), m.GetColumn(3));
        Assert.Equal(m.m21, m.transpose.m12);
        Assert.Equal(m.GetRow(2), m.transpose.GetColumn(2));

        m[2, 1] = 42f;
        Assert.Equal(42f, m.m21);
        // Row 4 of column 0 would be the valid flat index 4, so the row has to be range-checked by
        // itself.
        Assert.Throws<IndexOutOfRangeException>(() => m[4, 0]);
        Assert.Throws<IndexOutOfRangeException>(() => m[16]);
    }

    /// <summary>
    /// System.Numerics multiplies row vectors, so the conversion has to transpose. The rotation and
    /// uneven scale make the matrix asymmetric, which exposes a missing transpose, and the round
    /// trip is exact because elements only change places.
    /// </summary>
    [Fact]
    public void Numerics_matrix_describes_the_same_transform()
    {
        Matrix4x4 m = Matrix4x4.TRS(new Vector3(1f, 2f, 3f), Quaternion.Euler(15f, 25f, 35f), new Vector3(2f, 1f, 0.5f));
        var point = new Vector3(-1f, 0.5f, 4f);

        System.Numerics.Matrix4x4 numerics = m;
        MathAssert.Close(m.MultiplyPoint3x4(point), System.Numerics.Vector3.Transform(point, numerics));
        Assert.Equal(m, (Matrix4x4)numerics);
    }

    [Theory]
    [InlineData(0f, 0f, -0.5f, 0f, 0f, -1f)] // centre of the near plane
    [InlineData(0f, 0f, -100f, 0f, 0f, 1f)] // centre of the far plane
    [InlineData(0f, 0.5f, -0.5f, 0f, 1f, -1f)] // top edge at 90° vertical field of view
    [InlineData(1f, 0f, -0.5f, 1f, 0f, -1f)] // right edge, twice as wide as tall
    public void Perspective_maps_the_frustum_to_the_unit_cube(float x, float y, float z, float ndcX, float ndcY, float ndcZ)
    {
        // The view looks down -z. With a 90 degree vertical field the half height at the near
        // plane is 0.5 * tan 45° = 0.5, and the aspect of 2 makes the half width 1. MultiplyPoint
        // is needed here because it divides by w.
        Matrix4x4 projection = Matrix4x4.Perspective(90f, 2f, 0.5f, 100f);
        MathAssert.Close(new Vector3(ndcX, ndcY, ndcZ), projection.MultiplyPoint(new Vector3(x, y, z)), 1E-3f);
    }

    [Theory]
    [InlineData(-4f, -3f, -1f, -1f, -1f, -1f)]
    [InlineData(6f, 5f, -11f, 1f, 1f, 1f)]
    [InlineData(1f, 1f, -6f, 0f, 0f, 0f)]
    public void Ortho_maps_the_box_to_the_unit_cube(float x, float y, float z, float ndcX, float ndcY, float ndcZ)
    {
        // The arguments are left, right, bottom, top, near and far, with near and far as distances
        // along -z. The box centre is therefore x = (-4 + 6) / 2 = 1, y = 1 and z = -6, which maps
        // to the origin.
        Matrix4x4 projection = Matrix4x4.Ortho(-4f, 6f, -3f, 5f, 1f, 11f);
        MathAssert.Close(new Vector3(ndcX, ndcY, ndcZ), projection.MultiplyPoint(new Vector3(x, y, z)));
    }

    [Fact]
    public void Look_at_places_an_object_aiming_at_the_target()
    {
        var from = new Vector3(1f, 2f, 3f);
        var to = new Vector3(4f, 2f, 7f);
        // The result places an object and is not a view matrix: the local origin lands on from,
        // and local +z points at to. The offset (3, 0, 4) is level, so up stays exactly vertical;
        // a sloping aim would tilt it.
        Matrix4x4 m = Matrix4x4.LookAt(from, to, Vector3.up);

        MathAssert.Close(from, m.MultiplyPoint3x4(Vector3.zero));
        MathAssert.Close((to - from).normalized, m.MultiplyVector(Vector3.forward));
        MathAssert.Close(Vector3.up, m.MultiplyVector(Vector3.up));
    }
}
