namespace Engine.Tests.Math;

public class QuaternionEulerTests
{
    // Inputs across all quadrants, beyond 360, negative, and at and next to the ±90° pitch poles.
    public static TheoryData<float, float, float> AnyAngles => new()
    {
        { 0f, 0f, 0f },
        { 30f, 45f, 60f },
        { -30f, -45f, -60f },
        { 120f, 200f, 300f },
        { 179f, -179f, 181f },
        { 270f, 10f, 350f },
        { 720f, -720f, 450f },
        { 90f, 0f, 0f },
        { 90f, 30f, 20f },
        { -90f, 30f, 20f },
        { 270f, 123f, 45f },
        { 89.99f, 30f, 20f },
        { -89.99f, 200f, 100f },
        { 89.5f, 170f, -170f },
        { 45f, 180f, 180f },
    };

    [Theory]
    [MemberData(nameof(AnyAngles))]
    public void Euler_angles_rebuild_the_same_rotation_with_every_angle_in_zero_to360(float x, float y, float z)
    {
        Quaternion q = Quaternion.Euler(x, y, z);
        Vector3 read = q.eulerAngles;

        for (int i = 0; i < 3; i++)
        {
            Assert.InRange(read[i], 0f, 359.99998f);
        }

        MathAssert.SameRotation(q, Quaternion.Euler(read), 2E-4f);
    }

    [Theory]
    [InlineData(30f, 45f, 60f, 30f, 45f, 60f)]
    [InlineData(-30f, -45f, -60f, 330f, 315f, 300f)]
    [InlineData(10f, 400f, -370f, 10f, 40f, 350f)]
    [InlineData(120f, 0f, 0f, 60f, 180f, 180f)] // pitch beyond the pole reads back as the equivalent in -90..90
    [InlineData(90f, 30f, 0f, 90f, 30f, 0f)]
    [InlineData(90f, 30f, 20f, 90f, 10f, 0f)] // at +90 only yaw - roll matters; roll reads as 0
    [InlineData(-90f, 30f, 20f, 270f, 50f, 0f)] // at -90 only yaw + roll matters
    [InlineData(89.9f, 30f, 20f, 89.9f, 30f, 20f)]
    [InlineData(0f, 0f, -1E-7f, 0f, 0f, 0f)] // a hair below 0 must not read back as 360
    public void Euler_angles_read_back_the_canonical_angles(float x, float y, float z, float wantX, float wantY, float wantZ)
    {
        MathAssert.Close(new Vector3(wantX, wantY, wantZ), Quaternion.Euler(x, y, z).eulerAngles, 2E-3f);
    }

    public static TheoryData<Vector3, Vector3, Vector3> TurnsOfAxes => new()
    {
        { new Vector3(0f, 90f, 0f), Vector3.forward, Vector3.right },
        { new Vector3(90f, 0f, 0f), Vector3.forward, Vector3.down },
        { new Vector3(0f, 0f, 90f), Vector3.right, Vector3.up },
        // z turns first, then x, then y: up -> left (z) -> left (x) -> forward (y).
        { new Vector3(0f, 90f, 90f), Vector3.up, Vector3.forward },
        // forward -> forward (z) -> down (x) -> down (y).
        { new Vector3(90f, 90f, 0f), Vector3.forward, Vector3.down },
        // right -> up (z) -> forward (x) -> right (y).
        { new Vector3(90f, 90f, 90f), Vector3.right, Vector3.right },
    };

    [Theory]
    [MemberData(nameof(TurnsOfAxes))]
    public void Euler_turns_about_z_then_x_then_y(Vector3 euler, Vector3 input, Vector3 expected)
    {
        MathAssert.Close(expected, Quaternion.Euler(euler) * input);
    }

    [Fact]
    public void Euler_equals_the_product_of_single_axis_turns()
    {
        Quaternion composed = Quaternion.AngleAxis(-40f, Vector3.up) * Quaternion.AngleAxis(70f, Vector3.right) * Quaternion.AngleAxis(15f, Vector3.forward);
        MathAssert.SameRotation(composed, Quaternion.Euler(70f, -40f, 15f), 1E-5f);
    }

    [Fact]
    public void Setting_euler_angles_replaces_the_rotation()
    {
        Quaternion q = Quaternion.Euler(10f, 20f, 30f);
        q.eulerAngles = new Vector3(0f, 90f, 0f);
        MathAssert.Close(Vector3.right, q * Vector3.forward);
    }
}
