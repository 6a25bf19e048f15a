using System.Globalization;

namespace Engine.Tests.Math;

public class Vector3Tests
{
    [Theory]
    [InlineData(0f, true)]
    [InlineData(5E-6f, true)]
    [InlineData(2E-5f, false)]
    [InlineData(1f, false)]
    public void EqualityToleratesDifferencesBelowOneHundredThousandth(float offset, bool equal)
    {
        var a = new Vector3(1f, 2f, 3f);
        var b = new Vector3(1f, 2f, 3f + offset);
        Assert.Equal(equal, a == b);
        Assert.Equal(!equal, a != b);
    }

    [Fact]
    public void CrossOfRightAndUpIsForwardInThisLeftHandedSpace()
    {
        Assert.Equal(Vector3.forward, Vector3.Cross(Vector3.right, Vector3.up));
        Assert.Equal(Vector3.back, Vector3.Cross(Vector3.up, Vector3.right));
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f, 90f)]
    [InlineData(1f, 0f, 0f, -1f, 0f, 0f, 180f)]
    [InlineData(1f, 0f, 0f, 1f, 0.0001f, 0f, 0.0057296f)] // small angles stay accurate
    [InlineData(1f, 0f, 0f, -1f, 0.0001f, 0f, 179.99427f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 0f)] // no direction, no angle
    [InlineData(3f, 0f, 0f, 5f, 5f, 0f, 45f)]
    public void AngleIsTheUnsignedAngleInDegrees(float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        MathAssert.Close(expected, Vector3.Angle(new Vector3(ax, ay, az), new Vector3(bx, by, bz)), 1E-4f);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 90f)] // forward to right turns positively about up, as Euler yaw does
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f, -90f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, 1f, 0f)]
    public void SignedAngleFollowsTheRotationSense(float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        MathAssert.Close(expected, Vector3.SignedAngle(new Vector3(ax, ay, az), new Vector3(bx, by, bz), Vector3.up));
    }

    [Theory]
    [InlineData(3f, 4f, 0f, 0.6f, 0.8f, 0f)]
    [InlineData(0f, 0f, 1E-6f, 0f, 0f, 0f)] // too short to have a direction
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    public void NormalizedHasLengthOneOrIsZero(float x, float y, float z, float nx, float ny, float nz)
    {
        var v = new Vector3(x, y, z);
        MathAssert.Close(new Vector3(nx, ny, nz), v.normalized);
        v.Normalize();
        MathAssert.Close(new Vector3(nx, ny, nz), v);
    }

    public static TheoryData<string, Vector3, Vector3> Projections => new()
    {
        { "project", new Vector3(2f, 3f, 4f), new Vector3(0f, 3f, 0f) },
        { "plane", new Vector3(2f, 3f, 4f), new Vector3(2f, 0f, 4f) },
        { "reflect", new Vector3(1f, -1f, 0f), new Vector3(1f, 1f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Projections))]
    public void ProjectionsAgainstTheUpNormal(string operation, Vector3 input, Vector3 expected)
    {
        Vector3 normal = new(0f, 5f, 0f);
        Vector3 actual = operation switch
        {
            "project" => Vector3.Project(input, normal),
            "plane" => Vector3.ProjectOnPlane(input, normal),
            _ => Vector3.Reflect(input, normal.normalized),
        };
        MathAssert.Close(expected, actual);
    }

    [Fact]
    public void ProjectOntoZeroIsZero()
    {
        Assert.Equal(Vector3.zero, Vector3.Project(Vector3.one, Vector3.zero));
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(20f, 10f)] // stops at the target
    [InlineData(-1f, -1f)] // a negative step moves away
    public void MoveTowardsStepsWithoutOvershooting(float maxDelta, float expectedX)
    {
        MathAssert.Close(new Vector3(expectedX, 0f, 0f), Vector3.MoveTowards(Vector3.zero, new Vector3(10f, 0f, 0f), maxDelta));
    }

    [Fact]
    public void ClampMagnitudeShortensOnlyLongVectors()
    {
        MathAssert.Close(new Vector3(3f, 4f, 0f), Vector3.ClampMagnitude(new Vector3(3f, 4f, 0f), 6f));
        MathAssert.Close(new Vector3(0.6f, 0.8f, 0f), Vector3.ClampMagnitude(new Vector3(3f, 4f, 0f), 1f));
    }

    [Fact]
    public void SmoothDampSettlesOnTheTargetWithoutPassingIt()
    {
        Vector3 position = Vector3.zero;
        Vector3 velocity = Vector3.zero;
        var target = new Vector3(10f, 0f, 0f);
        for (int frame = 0; frame < 300; frame++)
        {
            position = Vector3.SmoothDamp(position, target, ref velocity, 0.3f, float.PositiveInfinity, 1f / 60f);
            Assert.True(position.x <= target.x, $"passed the target on frame {frame}: {position}");
        }

        MathAssert.Close(target, position, 1E-3f);
    }

    [Fact]
    public void SmoothDampArrivingFastStopsAtTheTarget()
    {
        Vector3 velocity = new(50f, 0f, 0f);
        Vector3 position = Vector3.SmoothDamp(new Vector3(9f, 0f, 0f), new Vector3(10f, 0f, 0f), ref velocity, 0.1f, float.PositiveInfinity, 0.1f);
        Assert.Equal(new Vector3(10f, 0f, 0f), position);
        Assert.Equal(Vector3.zero, velocity);
    }

    [Fact]
    public void SmoothDampRespectsMaxSpeed()
    {
        Vector3 velocity = Vector3.zero;
        Vector3 position = Vector3.zero;
        for (int frame = 0; frame < 60; frame++)
        {
            position = Vector3.SmoothDamp(position, new Vector3(1000f, 0f, 0f), ref velocity, 0.1f, 2f, 1f / 60f);
        }

        Assert.InRange(position.x, 0f, 2.01f);
    }

    [Fact]
    public void IndexerReadsAndWritesComponentsAndRejectsOthers()
    {
        var v = new Vector3(1f, 2f, 3f);
        v[2] = 9f;
        Assert.Equal(new[] { 1f, 2f, 9f }, new[] { v[0], v[1], v[2] });
        Assert.Throws<IndexOutOfRangeException>(() => v[3]);
        Assert.Throws<IndexOutOfRangeException>(() => v[-1] = 0f);
    }

    [Fact]
    public void TextHasTwoDecimalsAndAPointInAnyCulture()
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            comma.NumberFormat.NumberDecimalSeparator = ",";
            CultureInfo.CurrentCulture = comma;
            Assert.Equal("(1.00, -2.50, 3.14)", new Vector3(1f, -2.5f, 3.14159f).ToString());
            Assert.Equal("(0.50, 0.25)", new Vector2(0.5f, 0.25f).ToString());
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void ConversionsKeepTheSharedComponents()
    {
        Vector3 fromTwo = new Vector2(1f, 2f);
        Vector2 fromThree = new Vector3(1f, 2f, 3f);
        Vector4 fromThreeToFour = new Vector3(1f, 2f, 3f);
        Vector3 fromFour = new Vector4(1f, 2f, 3f, 4f);
        System.Numerics.Vector3 numerics = new Vector3(1f, 2f, 3f);

        Assert.Equal(new Vector3(1f, 2f, 0f), fromTwo);
        Assert.Equal(new Vector2(1f, 2f), fromThree);
        Assert.Equal(new Vector4(1f, 2f, 3f, 0f), fromThreeToFour);
        Assert.Equal(new Vector3(1f, 2f, 3f), fromFour);
        Assert.Equal(new System.Numerics.Vector3(1f, 2f, 3f), numerics);
    }
}
