/*
 * Checks the geometric shapes Rect, Bounds, Ray and Plane, with one test class for the rectangle,
 * one for the box and one for ray and plane together. The border rules differ and must not be
 * unified: Rect leaves out its high edges and does not count touching as overlap, while Bounds
 * includes its surface and counts touching faces. Each test builds its own shapes, and inputs are
 * chosen so that most results are exact in float.
 */
namespace Engine.Tests.Math;

public class RectTests
{
    [Theory]
    [InlineData(10f, 20f, true)]
    [InlineData(12f, 25f, true)]
    [InlineData(14.99f, 27.99f, true)]
    [InlineData(15f, 25f, false)] // the high edges belong to the neighbour
    [InlineData(12f, 28f, false)]
    [InlineData(9.99f, 25f, false)]
    public void Contains_includes_the_low_edges_only(float px, float py, bool inside)
    {
        var rect = new Rect(10f, 20f, 5f, 8f);
        Assert.Equal(inside, rect.Contains(new Vector2(px, py)));
        // This is the same area given from the opposite corner: 15 - 5 = 10 and 28 - 8 = 20. The
        // included edges are the lower coordinates, not the ones the rectangle was built from.
        Assert.Equal(inside, new Rect(15f, 28f, -5f, -8f).Contains(new Vector2(px, py)));
    }

    [Theory]
    [InlineData(2f, 2f, 4f, 4f, true)]
    [InlineData(-1f, -1f, 12f, 12f, true)] // encloses
    [InlineData(10f, 0f, 5f, 5f, false)] // touches the right edge
    [InlineData(0f, 10f, 5f, 5f, false)]
    [InlineData(5f, 15f, -6f, -6f, true)] // negative size: spans 9..15, x -1..5
    public void Overlaps_needs_shared_area(float x, float y, float width, float height, bool overlaps)
    {
        var rect = new Rect(0f, 0f, 10f, 10f);
        var other = new Rect(x, y, width, height);
        Assert.Equal(overlaps, rect.Overlaps(other));
        // Overlap must not depend on which rectangle asks, including when one has a negative size.
        Assert.Equal(overlaps, other.Overlaps(rect));
    }

    [Fact]
    public void Edge_setters_move_one_edge_and_keep_the_other()
    {
        // Setting xMin to 4 keeps xMax at 10, so the width shrinks to 6; setting yMax to 6 keeps
        // yMin at 0.
        var rect = new Rect(0f, 0f, 10f, 10f) { xMin = 4f, yMax = 6f };
        Assert.Equal(new Rect(4f, 0f, 6f, 6f), rect);
        // Moving the centre keeps the 6 by 6 size, so the corners land at -3 and 3.
        rect.center = Vector2.zero;
        Assert.Equal(new Rect(-3f, -3f, 6f, 6f), rect);
        Assert.Equal(new Vector2(3f, 3f), rect.max);
    }
}

public class BoundsTests
{
    [Fact]
    public void Encapsulate_grows_just_enough()
    {
        // The second argument is the full size, so this box spans -1 to 1 on each axis.
        var box = new Bounds(Vector3.zero, new Vector3(2f, 2f, 2f));
        // Only the high x face moves. The box now runs from -1 to 3 on x, which shifts its centre
        // to 1.
        box.Encapsulate(new Vector3(3f, 0f, 0f));
        Assert.Equal(new Vector3(-1f, -1f, -1f), box.min);
        Assert.Equal(new Vector3(3f, 1f, 1f), box.max);

        // The unit box around y = -5 reaches half a unit further down, to -5.5, and its other
        // sides are already covered.
        box.Encapsulate(new Bounds(new Vector3(0f, -5f, 0f), Vector3.one));
        Assert.Equal(new Vector3(-1f, -5.5f, -1f), box.min);

        // A point already inside must leave the box as it is.
        box.Encapsulate(Vector3.zero);
        Assert.Equal(new Vector3(3f, 1f, 1f), box.max);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(1f, 1f, 1f, true)] // on a corner
    [InlineData(1.01f, 0f, 0f, false)]
    [InlineData(0f, -1.01f, 0f, false)]
    public void Contains_includes_the_surface(float x, float y, float z, bool inside)
    {
        Assert.Equal(inside, new Bounds(Vector3.zero, new Vector3(2f, 2f, 2f)).Contains(new Vector3(x, y, z)));
    }

    /// <summary>
    /// Both boxes reach 1 from their centres, so they meet while the centres are at most 2 apart on
    /// every axis. A gap on one axis is enough to separate them, as in the last row.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 0f, 0f, true)]
    [InlineData(2f, 0f, 0f, true)] // faces touch
    [InlineData(2.01f, 0f, 0f, false)]
    [InlineData(0f, 0f, -2.5f, false)]
    public void Intersects_counts_touching_faces(float x, float y, float z, bool intersects)
    {
        var a = new Bounds(Vector3.zero, new Vector3(2f, 2f, 2f));
        var b = new Bounds(new Vector3(x, y, z), new Vector3(2f, 2f, 2f));
        Assert.Equal(intersects, a.Intersects(b));
        Assert.Equal(intersects, b.Intersects(a));
    }

    /// <summary>
    /// Each axis is clamped separately to -1..1, so an inside point returns itself and the 0.2 in
    /// the last row is kept.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(5f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(-5f, 7f, 0.2f, -1f, 1f, 0.2f)]
    public void Closest_point_clamps_into_the_box(float x, float y, float z, float cx, float cy, float cz)
    {
        Assert.Equal(new Vector3(cx, cy, cz), new Bounds(Vector3.zero, new Vector3(2f, 2f, 2f)).ClosestPoint(new Vector3(x, y, z)));
    }
}

public class RayAndPlaneTests
{
    [Fact]
    public void Ray_direction_is_always_unit_length()
    {
        var ray = new Ray(new Vector3(1f, 0f, 0f), new Vector3(0f, 0f, 5f));
        // The direction of length 5 is normalised by the constructor, so 3 means three units and z
        // is 3, not 15.
        Assert.Equal(new Vector3(1f, 0f, 3f), ray.GetPoint(3f));

        // The setter has to normalise as well, or GetPoint would stop measuring in units of
        // distance.
        ray.direction = new Vector3(0f, -2f, 0f);
        Assert.Equal(Vector3.down, ray.direction);
    }

    /// <summary>
    /// The distance is (2 - oy) / dy using the unit direction: (3, -4, 0) becomes (0.6, -0.8, 0),
    /// so falling from 4 to 2 takes 2 / 0.8 = 2.5. The distance is filled in on a miss too,
    /// negative for a plane behind the ray and 0 for a parallel one.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 0f, 0f, -1f, 0f, true, 3f)] // straight down onto the floor at y = 2
    [InlineData(0f, 5f, 0f, 0f, 1f, 0f, false, -3f)] // facing away: the hit is behind
    [InlineData(0f, 5f, 0f, 1f, 0f, 0f, false, 0f)] // parallel
    [InlineData(0f, 0f, 0f, 0f, 1f, 0f, true, 2f)] // from below, through the back of the plane
    [InlineData(0f, 4f, 0f, 3f, -4f, 0f, true, 2.5f)]
    public void Raycast_reports_the_distance_along_the_ray(float ox, float oy, float oz, float dx, float dy, float dz, bool hit, float enter)
    {
        var floor = new Plane(Vector3.up, new Vector3(7f, 2f, -3f));
        bool actualHit = floor.Raycast(new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz)), out float actualEnter);
        Assert.Equal(hit, actualHit);
        MathAssert.Close(enter, actualEnter);
    }

    [Fact]
    public void Distance_to_point_is_signed_by_the_normal_side()
    {
        // Only the normal is scaled to unit length; the 3 is taken as a distance already. The
        // signed distance is z + 3, giving 4 at z = 1 and -1 at z = -4.
        var wall = new Plane(new Vector3(0f, 0f, 4f), 3f); // z = -3
        Assert.Equal(4f, wall.GetDistanceToPoint(new Vector3(9f, 9f, 1f)));
        Assert.Equal(-1f, wall.GetDistanceToPoint(new Vector3(0f, 0f, -4f)));
        Assert.Equal(new Vector3(9f, 9f, -3f), wall.ClosestPointOnPlane(new Vector3(9f, 9f, 1f)));
    }
}
