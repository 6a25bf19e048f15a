/*
 * Checks the ray, sphere, box and overlap queries that scripts call on _env, along with gravity,
 * manual simulation and the behaviour after clean-up. Most tests attach the shared Querying script
 * to an "Asker" object, show the scene, run a fixed step, and call First, FirstHit, All or Overlap
 * by name. These functions turn hits into object names or plain numbers, so expectations are short
 * strings and distances. Line lays out the row of boxes used by the selection and distance tests.
 */
using Engine;
using Engine.Physics;
using static Korvane.Tests.Physics.PhysicsScene;

namespace Korvane.Tests.Physics;

public sealed class QueryTests : IDisposable
{
    readonly PhysicsScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>Asks one query of "kind" along +z from z = -10 and answers the first hit's name (or "miss") and every hit's name, sorted.</summary>
    const string Querying = """
        local from, along = Vector3(0, 0, -10), Vector3(0, 0, 1)
        local function single(kind, mask, triggers)
          if kind == "ray" then return _env:Physics_Raycast(from, along, 100, mask, triggers) end
          if kind == "sphere" then return _env:Physics_Spherecast(from, 0.25, along, 100, mask, triggers) end
          return _env:Physics_Boxcast(from, Vector3(0.25, 0.25, 0.25), along, 100, mask, triggers)
        end
        local function all(kind, mask, triggers)
          if kind == "ray" then return _env:Physics_RaycastAll(from, along, 100, mask, triggers) end
          if kind == "sphere" then return _env:Physics_SpherecastAll(from, 0.25, along, 100, mask, triggers) end
          return _env:Physics_BoxcastAll(from, Vector3(0.25, 0.25, 0.25), along, 100, mask, triggers)
        end
        function First(kind, mask, triggers)
          local answer = single(kind, mask, triggers)
          if not answer.Item1 then return answer.Item2 == nil and "miss" or "a miss with a hit" end
          return answer.Item2.pObj.name
        end
        function FirstHit(kind)
          local hit = single(kind, -1, false).Item2
          return hit.hitDistance, hit.hitPoint.z, hit.hitNormal.z
        end
        function All(kind, mask, triggers)
          local names = {}
          for i, hit in ipairs(all(kind, mask, triggers)) do names[i] = hit.pObj.name end
          table.sort(names)
          return table.concat(names, ",")
        end
        function Overlap(shape, x, y, z)
          local found = shape == "box" and _env:Physics_OverlapBox(Vector3(x, y, z), Vector3(1, 1, 1), Quaternion.identity, -1, true)
            or _env:Physics_OverlapSphere(Vector3(x, y, z), 1, -1, true)
          local names = {}
          for i, handle in ipairs(found) do names[i] = handle.name end
          table.sort(names)
          return table.concat(names, ",")
        end
        """;

    /// <summary>
    /// Along the line of the queries: a trigger on local layer 0 at z = -5, "Near" on local layer 1 at
    /// z = 0, "Far" on local layer 0 at z = 5; another interactable's box sits in the way at z = -2.
    /// </summary>
    LuaBehaviour Line()
    {
        // Listed from the query's start at z = -10, the row is Zone, Stranger, Near, Far, with
        // front faces at -5.5, -2.5, -0.5 and 4.5.
        scene.Box("Zone", new Vector3(0f, 0f, -5f), localLayer: 0, trigger: true);
        scene.Box("Near", new Vector3(0f, 0f, 0f), localLayer: 1);
        scene.Box("Far", new Vector3(0f, 0f, 5f), localLayer: 0);
        var asker = scene.Script(scene.Object("Asker", new Vector3(0f, 10f, 0f)), Querying);
        var other = scene.NewInteractable("Other");
        // The stranger stands in front of "Near", so a query that leaked into another interactable
        // would name it first.
        scene.Box("Stranger", new Vector3(0f, 0f, -2f), parent: other.gameObject);
        scene.Show();
        scene.Show(other);
        scene.Steps(1);
        return asker;
    }

    /// <summary>
    /// Combines three kinds of query with eight selections, which gives 24 rows.
    /// </summary>
    public static TheoryData<string, int, bool, string, string> Selections()
    {
        // Bit n of the mask selects local layer n: 1 takes in Zone and Far, 2 takes Near, 3 takes
        // all of them, -1 sets every bit and 0 none. 1 << 8 selects local layer 8, where no object
        // stands. Zone shows up only when triggers are asked for. The list is sorted by name and
        // not by distance, so mask 1 with triggers gives "Zone" first but "Far,Zone" for all.
        var cases = new (int mask, bool triggers, string first, string all)[]
        {
            (-1, false, "Near", "Far,Near"),
            (-1, true, "Zone", "Far,Near,Zone"),
            (0, true, "miss", ""),
            (1, false, "Far", "Far"),
            (1, true, "Zone", "Far,Zone"),
            (2, true, "Near", "Near"),
            (3, false, "Near", "Far,Near"),
            (1 << 8, true, "miss", ""),
        };
        var data = new TheoryData<string, int, bool, string, string>();
        foreach (var kind in new[] { "ray", "sphere", "box" })
            foreach (var (mask, triggers, first, all) in cases)
                data.Add(kind, mask, triggers, first, all);
        return data;
    }

    [Theory]
    [MemberData(nameof(Selections))]
    public void Queries_see_the_selected_local_layers_of_their_own_interactable_only(string kind, int mask, bool triggers, string first, string all)
    {
        var asker = Line();

        Assert.Equal(first, Call(asker, "First", kind, mask, triggers));
        Assert.Equal(all, Call(asker, "All", kind, mask, triggers));
    }

    /// <summary>
    /// The target is Near's face at z = -0.5, which a ray from z = -10 reaches after 9.5. The
    /// sphere's radius and the box's half extent are both 0.25, so their centres stop at -0.75,
    /// after 9.25. The contact point stays at -0.5 for all three, and the normal points back at the
    /// query, along -z.
    /// </summary>
    [Theory]
    [InlineData("ray", 9.5f)]
    [InlineData("sphere", 9.25f)]
    [InlineData("box", 9.25f)]
    public void A_hit_reports_the_contact_its_normal_and_how_far_the_query_travelled(string kind, float distance)
    {
        var asker = Line();

        // CallFunction is used directly because three values are needed and Call would keep the
        // first alone.
        var answers = asker.CallFunction("FirstHit", kind)!;

        Assert.Equal(distance, Convert.ToSingle(answers[0]), 0.01f);
        Assert.Equal(-0.5f, Convert.ToSingle(answers[1]), 0.01f);
        Assert.Equal(-1f, Convert.ToSingle(answers[2]), 0.01f);
    }

    /// <summary>
    /// The body sits on the parent and the collider on its child. A cast names the object that
    /// holds the body, while an overlap names the object that holds the collider.
    /// </summary>
    [Fact]
    public void A_collider_under_a_rigid_body_is_hit_as_the_body_but_overlapped_as_itself()
    {
        var cart = scene.Object("Cart", new Vector3(0f, 0f, 0f));
        // Kinematic, so gravity does not move the cart during the step before the queries.
        cart.AddComponent<Rigidbody>().isKinematic = true;
        scene.Box("Bumper", new Vector3(0f, 0f, 0f), parent: cart);
        var asker = scene.Script(scene.Object("Asker", new Vector3(0f, 10f, 0f)), Querying);
        scene.Show();
        scene.Steps(1);

        Assert.Equal("Cart", Call(asker, "First", "ray", -1, false));
        Assert.Equal("Cart", Call(asker, "All", "sphere", -1, false));
        Assert.Equal("Bumper", Call(asker, "Overlap", "sphere", 0f, 0f, 0f));
    }

    [Theory]
    [InlineData("box", "Inside")]
    [InlineData("sphere", "Inside")]
    public void Overlaps_take_half_extents_and_a_radius_around_the_position(string shape, string found)
    {
        // Spans 0.8 to 1.0 on x: inside a box reaching 1 from its centre, outside one of full size 1.
        scene.Box("Inside", new Vector3(0.9f, 0f, 0f), new Vector3(0.2f, 0.2f, 0.2f));
        // Spans 1.2 to 1.4 on x: out of reach for a shape that extends 1 from its centre, but
        // inside one that extends 2, so a doubled size is caught as well.
        scene.Box("Outside", new Vector3(1.3f, 0f, 0f), new Vector3(0.2f, 0.2f, 0.2f));
        var asker = scene.Script(scene.Object("Asker", new Vector3(0f, 10f, 0f)), Querying);
        scene.Show();
        scene.Steps(1);

        Assert.Equal(found, Call(asker, "Overlap", shape, 0f, 0f, 0f));
    }

    /// <summary>
    /// The order of the Show calls is the setup: the first two interactables use up the blocks,
    /// which leaves the third and fourth on the shared layer, where the layer alone cannot tell
    /// their objects apart.
    /// </summary>
    [Fact]
    public void Interactables_without_a_layer_block_share_layer_3_but_never_see_each_others_objects()
    {
        using var expected = Log.Capture();
        // The two blocks go to the first two shown; the next two share the fallback layer.
        scene.Show();
        scene.Show(scene.NewInteractable("Second"));
        var third = scene.NewInteractable("Third");
        var fourth = scene.NewInteractable("Fourth");
        scene.Box("Own", new Vector3(0f, 0f, 5f), parent: third.gameObject);
        var asker = scene.Script(scene.Object("Asker", new Vector3(0f, 10f, 0f), parent: third.gameObject), Querying);
        // Lies between the ray's start and "Own", so the query has to pass over it and go on
        // instead of stopping at the nearest collider.
        scene.Box("Stranger", new Vector3(0f, 0f, 0f), parent: fourth.gameObject);
        // Overlaps "Own" in space, so the box overlap around z = 5 meets both and must leave this
        // one out.
        scene.Box("Beside", new Vector3(0.5f, 0f, 5f), new Vector3(0.5f, 0.5f, 0.5f), parent: fourth.gameObject);
        scene.Show(third);
        scene.Show(fourth);
        scene.Steps(1);
        // Confirms the precondition: with a block of its own, the third interactable would pass
        // the checks below without testing the shared layer.
        Assert.False(LayerManager.HoldsBlock(third));

        Assert.Equal("Own", Call(asker, "First", "ray", 1, false));
        Assert.Equal("Own", Call(asker, "All", "sphere", -1, false));
        Assert.Equal("Own", Call(asker, "Overlap", "box", 0f, 0f, 5f));
    }

    [Fact]
    public void Scripts_read_gravity_and_step_the_world_themselves_in_the_script_mode()
    {
        var ball = scene.Object("Ball", new Vector3(0f, 10f, 0f));
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<Rigidbody>();
        var script = scene.Script(ball, """
            function Gravity() return _env:Physics_GetGravity().y end
            function Mode() return _env:Physics_GetSimulationMode() end
            function ByScript() _env:Physics_SetSimulationMode() end
            function Simulate(seconds) _env:Physics_Simulate(seconds) end
            function Height() return self.Rigidbody:GetPosition().y end
            """);
        scene.Show();

        Assert.Equal(-9.81f, Number(script, "Gravity"), 0.001f);
        Assert.Equal(0L, Call(script, "Mode"));
        Call(script, "ByScript");
        Assert.Equal(2L, Call(script, "Mode"));
        // A second of ordinary frames must leave the ball exactly where it was, since only the
        // script may advance the world now. The comparison below therefore has no tolerance.
        scene.Seconds(1f);
        Assert.Equal(10f, Number(script, "Height"));

        Call(script, "Simulate", 0.1f);
        // The whole 0.1 s is one step that updates the velocity first and moves with the new
        // value: 9.81 * 0.1 = 0.981, then 0.981 * 0.1 = 0.0981. Five steps of 0.02 s would give
        // about 0.059 instead.
        Assert.Equal(10f - 9.81f * 0.01f, Number(script, "Height"), 0.001f);
    }

    [Fact]
    public void A_query_after_the_environment_was_cleaned_up_is_a_script_error()
    {
        // CleanUp stands outside pcall, so a failure there is not mistaken for the refusal of the
        // query.
        var asker = scene.Script(scene.Object("Asker", Vector3.zero), """
            function Ask()
              _env:CleanUp()
              return pcall(function() return _env:Physics_Raycast(Vector3(0, 0, 0), Vector3(0, 0, 1), 10, -1, true) end)
            end
            """);
        scene.Show();

        Assert.Equal(false, Call(asker, "Ask"));
    }
}
