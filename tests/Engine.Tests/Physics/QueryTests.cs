/*
 * Checks casts and overlaps against small sets of blocks: which collider is reported, at what
 * distance, and how layer masks, trigger settings and odd directions change the answer. The tests
 * build their scene and query it at once without stepping the loop, so colliders must be visible
 * to queries as soon as they are created or moved. CastDown gives the single-hit casts one common
 * form, which lets the layer and trigger tests run the same expectations over all four shapes.
 * Most scenes stack blocks along y under a start point at y = 10, so the nearest one that passes
 * the filters is the expected hit.
 */
using Engine.Physics;

namespace Engine.Tests.Physics;

using Physics = Engine.Physics.Physics;

public class QueryTests
{
    /// <summary>
    /// The tests enumerate these values, so a new one joins them by itself. CastDown would run it
    /// as a capsule until it gets its own arm.
    /// </summary>
    public enum Cast { Ray, Sphere, Box, Capsule }

    /// <summary>
    /// Casts from y = 10 straight down over at most 100 units. The sphere, box and capsule all
    /// reach 0.25 below their centre (the capsule lies along x), so callers can use one offset for
    /// the three of them.
    /// </summary>
    static bool CastDown(Cast cast, int mask, out RaycastHit hit, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var from = new Vector3(0f, 10f, 0f);
        return cast switch
        {
            Cast.Ray => Physics.Raycast(from, Vector3.down, out hit, 100f, mask, triggers),
            Cast.Sphere => Physics.SphereCast(from, 0.25f, Vector3.down, out hit, 100f, mask, triggers),
            Cast.Box => Physics.BoxCast(from, new Vector3(0.25f, 0.25f, 0.25f), Vector3.down, out hit, Quaternion.identity, 100f, mask, triggers),
            _ => Physics.CapsuleCast(from + Vector3.left * 0.2f, from + Vector3.right * 0.2f, 0.25f, Vector3.down, out hit, 100f, mask, triggers),
        };
    }

    /// <summary>
    /// Pairs each shape with five masks, 20 cases in all. Where both blocks are allowed the upper
    /// one wins because it is nearer; null means no hit, either because no block is on layer 10 or
    /// because the mask 0 selects no layer.
    /// </summary>
    public static TheoryData<Cast, int, string?> LayerCases()
    {
        var cases = new TheoryData<Cast, int, string?>();
        foreach (var cast in Enum.GetValues<Cast>())
        {
            cases.Add(cast, Physics.AllLayers, "upper");
            cases.Add(cast, 1 << 9, "lower");
            cases.Add(cast, (1 << 8) | (1 << 9), "upper");
            cases.Add(cast, 1 << 10, null);
            cases.Add(cast, 0, null);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(LayerCases))]
    public void A_cast_down_meets_the_first_collider_on_the_masked_layers(Cast cast, int mask, string? expected)
    {
        using var scene = new PhysicsFixture();
        PhysicsFixture.Block(new Vector3(0f, 4f, 0f), layer: 8, "upper");
        PhysicsFixture.Block(new Vector3(0f, 1f, 0f), layer: 9, "lower");

        bool found = CastDown(cast, mask, out var hit);

        Assert.Equal(expected is not null, found);
        // After a miss there is no collider to read.
        if (expected is null) return;
        Assert.Equal(expected, hit.collider.name);
        // The blocks are unit cubes, so the tops lie half a unit above the centres at 4 and 1.
        float top = expected == "upper" ? 4.5f : 1.5f;
        // The distance is how far the centre of the shape travels, so its reach comes off: 10 -
        // 4.5 - 0.25 = 5.25 for a sphere on the upper block, 5.5 for a ray. The hit point lies on
        // the surface in both cases.
        float reach = cast == Cast.Ray ? 0f : 0.25f;
        Assert.Equal(10f - top - reach, hit.distance, 2);
        Assert.Equal(top, hit.point.y, 2);
        Assert.Equal(Vector3.up, hit.normal);
    }

    /// <summary>
    /// The trigger sits above the solid block, so the name of the hit tells whether triggers
    /// counted. Ignore is tried with the global setting on, which shows that the query's own choice
    /// wins; UseGlobal follows the setting.
    /// </summary>
    [Theory]
    [InlineData(QueryTriggerInteraction.Collide, true, "trigger")]
    [InlineData(QueryTriggerInteraction.Ignore, true, "solid")]
    [InlineData(QueryTriggerInteraction.UseGlobal, true, "trigger")]
    [InlineData(QueryTriggerInteraction.UseGlobal, false, "solid")]
    public void Triggers_count_as_the_query_or_the_global_setting_says(QueryTriggerInteraction triggers, bool globalHits, string expected)
    {
        using var scene = new PhysicsFixture();
        PhysicsFixture.Block(new Vector3(0f, 4f, 0f), layer: 0, "trigger", trigger: true);
        PhysicsFixture.Block(new Vector3(0f, 1f, 0f), layer: 0, "solid");
        // Shared by all queries, so it has to be set before the casts.
        Physics.queriesHitTriggers = globalHits;

        foreach (var cast in Enum.GetValues<Cast>())
        {
            Assert.True(CastDown(cast, Physics.AllLayers, out var hit, triggers), $"{cast} found nothing");
            Assert.Equal(expected, hit.collider.name);
        }
    }

    [Fact]
    public void A_hit_on_a_child_collider_reports_the_body_that_carries_it()
    {
        using var scene = new PhysicsFixture();
        var body = PhysicsFixture.Box(new Vector3(0f, 0f, 0f), name: "car");
        body.isKinematic = true;
        // Has a collider but no Rigidbody of its own; the hit must find the body on its parent.
        var roof = new SceneObject("roof");
        roof.transform.SetParent(body.transform);
        roof.transform.localPosition = new Vector3(0f, 3f, 0f);
        roof.AddComponent<SphereCollider>();

        Assert.True(Physics.Raycast(new Vector3(0f, 10f, 0f), Vector3.down, out var hit));

        Assert.Equal("roof", hit.collider.name);
        Assert.Same(body, hit.rigidbody);
        // The transform of a hit is that of the body, not of the struck child. The child is
        // reached through the collider.
        Assert.Same(body.transform, hit.transform);
    }

    [Fact]
    public void The_all_forms_report_every_collider_on_the_way_and_skip_masked_ones()
    {
        using var scene = new PhysicsFixture();
        PhysicsFixture.Block(new Vector3(0f, 4f, 0f), layer: 8, "a");
        PhysicsFixture.Block(new Vector3(0f, 1f, 0f), layer: 9, "b");
        // Lies on the path but on a layer outside the mask, whereas "aside" has a masked-in layer
        // but lies off the path. Together they test both filters.
        PhysicsFixture.Block(new Vector3(0f, -2f, 0f), layer: 10, "c");
        PhysicsFixture.Block(new Vector3(5f, 1f, 0f), layer: 9, "aside");
        int mask = (1 << 8) | (1 << 9);
        var from = new Vector3(0f, 10f, 0f);

        // Sorts the names, so the order in which hits come back is not part of the check.
        string Names(RaycastHit[] hits) => string.Join(",", hits.Select(h => h.collider.name).Order());

        Assert.Equal("a,b", Names(Physics.RaycastAll(from, Vector3.down, 100f, mask)));
        Assert.Equal("a,b", Names(Physics.SphereCastAll(from, 0.25f, Vector3.down, 100f, mask)));
        Assert.Equal("a,b", Names(Physics.BoxCastAll(from, Vector3.one * 0.25f, Vector3.down, Quaternion.identity, 100f, mask)));
        // Seven units from y = 10 end at y = 3: past the top of "a" at 4.5, short of the top of
        // "b" at 1.5.
        Assert.Equal("a", Names(Physics.RaycastAll(from, Vector3.down, 7f, mask)));
        Assert.Empty(Physics.RaycastAll(from, Vector3.down, 100f, 1 << 11));
    }

    [Fact]
    public void Overlaps_find_the_colliders_inside_the_shape()
    {
        using var scene = new PhysicsFixture();
        PhysicsFixture.Block(new Vector3(0f, 0f, 0f), layer: 0, "here");
        PhysicsFixture.Block(new Vector3(1.8f, 0f, 0f), layer: 0, "near");
        PhysicsFixture.Block(new Vector3(4f, 0f, 0f), layer: 0, "far");
        PhysicsFixture.Block(new Vector3(1.8f, 0f, 0f), layer: 6, "masked");
        // The bit of layer 0. It keeps out "masked", which sits at the very place of "near".
        int mask = 1;

        string Names(Collider[] found) => string.Join(",", found.Select(c => c.name).Order());

        Assert.Equal("here", Names(Physics.OverlapSphere(new Vector3(-0.5f, 0f, 0f), 0.6f, mask)));
        // The sphere spans x from 0.3 to 1.5, so it reaches "here", which ends at 0.5, and "near",
        // which begins at 1.3.
        Assert.Equal("here,near", Names(Physics.OverlapSphere(new Vector3(0.9f, 0f, 0f), 0.6f, mask)));
        // Half extents: (1, 1, 1) reaches 1 from the centre on each side.
        Assert.Equal("here,near", Names(Physics.OverlapBox(new Vector3(0.5f, 0f, 0f), Vector3.one, Quaternion.identity, mask)));
        // The box spans x from -1.6 to -0.4 and so enters "here" by 0.1 at its face at -0.5.
        Assert.Equal("here", Names(Physics.OverlapBox(new Vector3(-1f, 0f, 0f), new Vector3(0.6f, 0.1f, 0.1f), Quaternion.identity, mask)));
        // Turned 90 degrees about y, the long box reaches along z instead of x.
        Assert.Equal("", Names(Physics.OverlapBox(new Vector3(0f, 0f, -1f), new Vector3(0.6f, 0.1f, 0.1f), Quaternion.AngleAxis(0f, Vector3.up), mask)));
        // With its long side along z the box reaches z = -0.4, past the face at -0.5; unturned it
        // stops at -0.9.
        Assert.Equal("here", Names(Physics.OverlapBox(new Vector3(0f, 0f, -1f), new Vector3(0.6f, 0.1f, 0.1f), Quaternion.AngleAxis(90f, Vector3.up), mask)));
        Assert.Equal("far,here,near", Names(Physics.OverlapCapsule(Vector3.zero, new Vector3(4f, 0f, 0f), 0.2f, mask)));
    }

    /// <summary>
    /// Neither vector can be normalised. The second has a usable y of -1 aimed at the block, so
    /// merely dropping the NaN would produce a hit and fail the test.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(float.NaN, -1f, 0f)]
    public void A_direction_that_points_nowhere_meets_nothing(float x, float y, float z)
    {
        using var scene = new PhysicsFixture();
        PhysicsFixture.Block(Vector3.zero, layer: 0, "block");
        var direction = new Vector3(x, y, z);

        Assert.False(Physics.Raycast(new Vector3(0f, 5f, 0f), direction, out _));
        Assert.False(Physics.SphereCast(new Vector3(0f, 5f, 0f), 0.5f, direction, out _));
        Assert.Empty(Physics.RaycastAll(new Vector3(0f, 5f, 0f), direction));
    }

    /// <summary>
    /// Both casts start at the centre of "around", and the sphere of radius 0.1 lies wholly inside
    /// it. They must pass out through it and go on to "below".
    /// </summary>
    [Fact]
    public void A_query_starting_inside_a_collider_does_not_report_it()
    {
        using var scene = new PhysicsFixture();
        PhysicsFixture.Block(new Vector3(0f, 0f, 0f), layer: 0, "around");
        PhysicsFixture.Block(new Vector3(0f, -3f, 0f), layer: 0, "below");

        Assert.True(Physics.Raycast(Vector3.zero, Vector3.down, out var ray));
        Assert.True(Physics.SphereCast(Vector3.zero, 0.1f, Vector3.down, out var sphere));

        Assert.Equal("below", ray.collider.name);
        Assert.Equal("below", sphere.collider.name);
    }

    [Fact]
    public void A_triangle_mesh_collider_is_hit_on_its_front_face()
    {
        using var scene = new PhysicsFixture();
        // A flat square of 2 by 2. The winding 0, 1, 2 gives a normal along +y, so the front faces
        // the rays that come from above.
        var quad = new Engine.Rendering.Mesh("quad")
        {
            vertices = [new(-1f, 0f, -1f), new(-1f, 0f, 1f), new(1f, 0f, 1f), new(1f, 0f, -1f)],
            triangles = [0, 1, 2, 0, 2, 3],
        };
        var obj = new SceneObject("ground");
        obj.transform.position = new Vector3(0f, 2f, 0f);
        obj.transform.localScale = new Vector3(3f, 1f, 3f);
        obj.AddComponent<MeshCollider>().sharedMesh = quad;

        // The scale of 3 widens the half width from 1 to 3. The ray at x = 2.5 therefore hits only
        // if the scale is applied, after 5 - 2 = 3 units, and the one at 3.5 passes the edge.
        Assert.True(Physics.Raycast(new Vector3(2.5f, 5f, 0f), Vector3.down, out var hit));
        Assert.Equal(3f, hit.distance, 3);
        Assert.False(Physics.Raycast(new Vector3(3.5f, 5f, 0f), Vector3.down, out _));
    }
}
