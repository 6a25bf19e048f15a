/*
 * Drives the collider wrappers that Lua scripts reach through fields such as self.Collider and
 * self.BoxCollider, and checks what they do to the engine components behind them. A test builds
 * its objects in a PhysicsScene, attaches a script, calls Show so that the script wakes, and then
 * calls the script's functions by name. Results are read from Lua, from the C# component, or from
 * both. xUnit makes a new instance of the class for every test case, so cases share no scene, and
 * Dispose tears down the one the case used.
 */
using Engine;
using Engine.Physics;
using static Korvane.Tests.Physics.PhysicsScene;

namespace Korvane.Tests.Physics;

public sealed class ColliderTests : IDisposable
{
    readonly PhysicsScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// IsValid(false) merely asks, while IsValid(true) adds the missing component, so the box
    /// wrapper answers false and then true. By the time SetTrigger runs the object carries two
    /// colliders, and the change has to land on the sphere, which was there first.
    /// </summary>
    [Fact]
    public void The_generic_wrapper_keeps_the_first_collider_while_a_box_wrapper_adds_a_box_only_when_asked()
    {
        var ball = scene.Object("Ball", Vector3.zero);
        var sphere = ball.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        var script = scene.Script(ball, """
            function Check()
              local trigger = self.Collider:IsTrigger()
              local before = self.BoxCollider:IsValid(false)
              local added = self.BoxCollider:IsValid(true)
              self.Collider:SetTrigger(false)
              return trigger, before, added
            end
            """);
        scene.Show();

        Assert.Equal([true, false, true], script.CallFunction("Check")!);
        Assert.False(sphere.isTrigger);
        Assert.False(ball.GetComponent<BoxCollider>()!.isTrigger);
    }

    /// <summary>
    /// The first row is the special one: two empty strings are equal, yet the comparison must
    /// answer false.
    /// </summary>
    [Theory]
    [InlineData("", "", false)]
    [InlineData("Player", "", false)]
    [InlineData("Player", "Player", true)]
    [InlineData("Player", "Enemy", false)]
    public void CompareTag_matches_the_object_s_runtime_tag_and_never_an_empty_one(string objectTag, string asked, bool same)
    {
        var box = scene.Box("Crate", Vector3.zero);
        // The lookup cannot be null here, because the scene's Object builder puts a
        // KorvaneMonoChild on whatever it creates.
        box.GetComponent<KorvaneMonoChild>()!.Tag = objectTag;
        var script = scene.Script(box.gameObject, "function Compare(tag) return self.Collider:CompareTag(tag) end");
        scene.Show();

        Assert.Equal(same, Call(script, "Compare", asked));
    }

    /// <summary>
    /// Found turns a layer number into a mask: layer 2 gives 2 ^ 2 = 4 and finds the box, layer 1
    /// gives 2 and misses it. The ray starts at z = -5 and is 10 long, so it would meet the box's
    /// face at z = -0.5 if the mask let it.
    /// </summary>
    [Fact]
    public void GetLayer_is_the_local_layer_whose_bit_selects_the_object_in_queries()
    {
        var box = scene.Box("Crate", Vector3.zero, localLayer: 2);
        var script = scene.Script(box.gameObject, """
            function Layer() return self.Collider:GetLayer() end
            function Found(layer)
              local answer = _env:Physics_Raycast(Vector3(0, 0, -5), Vector3(0, 0, 1), 10, 2 ^ layer, false)
              return answer.Item1
            end
            """);
        scene.Show();
        scene.Steps(1);

        // Lua integers arrive as long, hence 2L.
        Assert.Equal(2L, Call(script, "Layer"));
        Assert.Equal(true, Call(script, "Found", 2));
        Assert.Equal(false, Call(script, "Found", 1));
    }

    [Fact]
    public void A_physics_material_is_set_and_nil_takes_it_away()
    {
        var box = scene.Box("Crate", Vector3.zero);
        var script = scene.Script(box.gameObject, """
            function Ice() local ice = PhysicMaterial() ice.dynamicFriction = 0 self.Collider:SetPhysicsMaterial(ice) end
            function Plain() self.Collider:SetPhysicsMaterial(nil) end
            """);
        scene.Show();

        Call(script, "Ice");
        Assert.Equal(0f, box.sharedMaterial!.dynamicFriction);
        // The material from the first call must still be in place here, or the null check below
        // would prove nothing about nil.
        Call(script, "Plain");
        Assert.Null(box.sharedMaterial);
    }

    /// <summary>
    /// The object starts without a collider, so IsValid(true) has to add the shape before its
    /// setter can work. The change and the read are pasted into the script as source text, which is
    /// why they are written as Lua calls.
    /// </summary>
    [Theory]
    [InlineData("BoxCollider", "SetSize(Vector3(2, 3, 4))", "GetSize().y", 3.0)]
    [InlineData("BoxCollider", "SetCenter(Vector3(0, 1.5, 0))", "GetCenter().y", 1.5)]
    [InlineData("SphereCollider", "SetRadius(2.5)", "GetRadius()", 2.5)]
    [InlineData("SphereCollider", "SetCenter(Vector3(0, -1, 0))", "GetCenter().y", -1.0)]
    [InlineData("CapsuleCollider", "SetRadius(0.75)", "GetRadius()", 0.75)]
    [InlineData("CapsuleCollider", "SetCenter(Vector3(0, 2, 0))", "GetCenter().y", 2.0)]
    public void Shape_wrappers_add_their_shape_and_change_it(string wrapper, string change, string read, double expected)
    {
        var script = scene.Script(scene.Object("Shape", Vector3.zero), $$"""
            function Shape()
              local shape = self.{{wrapper}}
              shape:IsValid(true)
              shape:{{change}}
              return shape:{{read}}
            end
            """);
        scene.Show();

        // A Lua number may arrive as an integer or a floating-point type, so it is converted
        // before it is compared to five decimals.
        Assert.Equal(expected, Convert.ToDouble(Call(script, "Shape")), 5);
    }

    [Fact]
    public void A_mesh_collider_takes_the_mesh_it_is_given_and_nil()
    {
        var obj = scene.Object("Shape", Vector3.zero);
        var mesh = new Engine.Rendering.Mesh { name = "Ramp" };
        var script = scene.Script(obj, """
            function Give(mesh) self.MeshCollider:IsValid(true) self.MeshCollider:SetSharedMesh(mesh) return self.MeshCollider:GetMesh() end
            """);
        scene.Show();

        Assert.Same(mesh, Call(script, "Give", mesh));
        // The brackets matter: a bare null would become the whole params array, whereas [null]
        // passes one nil argument.
        Assert.Null(Call(script, "Give", [null]));
    }

    /// <summary>
    /// The wrapper is fetched and used inside pcall, so the error comes back as false plus a
    /// message instead of ending the test.
    /// </summary>
    [Theory]
    [InlineData("self.Collider:IsTrigger()", "Collider")]
    [InlineData("self.Rigidbody:GetMass()", "Rigidbody")]
    [InlineData("self.HingeJoint:SetForce(1)", "HingeJoint")]
    [InlineData("self.SpringJoint:GetSpring()", "SpringJoint")]
    [InlineData("self.WheelCollider:GetRPM()", "WheelCollider")]
    [InlineData("self.BoxCollider:GetSize()", "BoxCollider")]
    public void A_member_of_a_wrapper_whose_object_lacks_the_component_is_a_script_error_naming_it(string call, string missing)
    {
        var obj = scene.Object("Bare", Vector3.zero);
        var script = scene.Script(obj, $"function Try() return pcall(function() return {call} end) end");
        scene.Show();

        var answer = script.CallFunction("Try")!;

        Assert.Equal(false, answer[0]);
        Assert.Contains(missing, Convert.ToString(answer[1]));
        // A failed member call must not add anything, unlike IsValid(true).
        Assert.Null(obj.GetComponent<Collider>());
        Assert.Null(obj.GetComponent<Rigidbody>());
    }
}
