/*
 * Tests the handles through which scripts hold scene objects: walking children, renaming, layers,
 * active state, tags, release and remembered collisions. The constructor builds a small tree,
 * attaches a script, shows the interactable so that the script wakes, and only then stores the
 * handle of Box in the script's global box. Tests run further Lua in that same environment through
 * RunIn and Value, so a global set by one chunk can be read by the next. The collision test
 * instead calls the handles from C# while the physics loop runs.
 */
using Engine;
using Engine.Physics;
using Engine.Lua;
using Korvane.API;

namespace Korvane.Tests.Api;

public sealed class HandleTests : IDisposable
{
    readonly InteractableFixture fixture = new();
    readonly Interactable game;
    readonly SceneObject box;
    readonly LuaBehaviour script;

    /// <summary>
    /// Box holds the inactive Hidden, which holds Deep, and the active Shown. Deep's own flag is
    /// on, so it tells apart an object switched off itself from one below an inactive parent.
    /// </summary>
    public HandleTests()
    {
        game = fixture.NewInteractable();
        box = fixture.Child(game.gameObject, "Box");
        var hidden = fixture.Child(box, "Hidden", active: false);
        fixture.Child(hidden, "Deep");
        fixture.Child(box, "Shown");
        script = fixture.AddScript(fixture.Child(game.gameObject, "Watcher"), "Watcher", "renames = {}");
        fixture.Show(game);
        fixture.RunIn(script, "box = _env:Find('Box')");
    }

    public void Dispose() => fixture.Dispose();

    object? Value(string expression) => fixture.Value(script, expression);

    /// <summary>
    /// Joins the names in table order, so a comparison checks the order as well as the content; an
    /// entry that is not a KorvaneObject fails the cast.
    /// </summary>
    static string Names(object? table) => string.Join(",", ((LuaTable)table!).ToList().Cast<KorvaneObject>().Select(h => h.name));

    /// <summary>
    /// The first argument decides whether Box itself is listed, the second whether inactive
    /// branches are. With neither, Deep is left out along with its parent Hidden. Leaving both out
    /// equals true, false.
    /// </summary>
    [Theory]
    [InlineData("", "Box,Shown")]
    [InlineData("false, false", "Shown")]
    [InlineData("true, true", "Box,Hidden,Deep,Shown")]
    [InlineData("false, true", "Hidden,Deep,Shown")]
    public void Children_come_depth_first_with_the_object_first(string arguments, string names)
    {
        Assert.Equal(names, Names(Value($"box:GetChildren({arguments})")));
    }

    [Fact]
    public void A_wrapper_is_made_once_and_gone_after_the_release()
    {
        Assert.Equal(true, Value("box.Transform == box.Transform"));
        fixture.RunIn(script, "wrapper = box.Transform box:CleanUp() box:CleanUp()");
        // After the release Transform reads as nil and isNil still answers, whereas reading name
        // raises an error. A wrapper the script kept from before reports itself invalid.
        Assert.Equal(new object?[] { null, true, false }, fixture.RunIn(script, "return box.Transform, box.isNil, wrapper:IsValid(false)"));
    }

    [Fact]
    public void An_attached_tables_clean_runs_once_when_the_handle_is_released()
    {
        fixture.RunIn(script, "cleans = 0 box.Transform:SetTable({ Clean = function() cleans = cleans + 1 end }) box:CleanUp() box:CleanUp()");
        Assert.Equal(1L, Value("cleans"));
    }

    [Fact]
    public void A_failing_clean_stops_the_release_there_and_a_later_one_tries_again()
    {
        // The first CleanUp raises inside Clean with tries at 1, before the handle counts as
        // released, so isNil stays false. The second runs Clean again, brings tries to 2 and
        // completes.
        fixture.RunIn(script, "tries = 0 box.Transform:SetTable({ Clean = function() tries = tries + 1 if tries == 1 then error('not yet') end end })");
        Assert.Throws<LuaScriptException>(() => fixture.RunIn(script, "box:CleanUp()"));
        Assert.Equal(false, Value("box.isNil"));
        fixture.RunIn(script, "box:CleanUp()");
        Assert.Equal(new object?[] { 2L, true }, fixture.RunIn(script, "return tries, box.isNil"));
    }

    [Fact]
    public void Renaming_to_a_new_name_is_announced_once()
    {
        // Box already has the first name, so that write announces nothing; the first 'Crate' does,
        // and its repeat does not. The list renames was created by the script's own source in the
        // constructor.
        fixture.RunIn(script, "box.OnNameChanged('+', function(n) renames[#renames + 1] = n end) box.name = 'Box' box.name = 'Crate' box.name = 'Crate'");
        Assert.Equal(new object?[] { 1L, "Crate" }, fixture.RunIn(script, "return #renames, renames[1]"));
        Assert.Equal("Crate", box.name);
    }

    /// <summary>
    /// A valid number has exactly one of the bits 0 to 7 set: 4 is 1 &lt;&lt; 2, hence local layer
    /// 2, and 128 is 1 &lt;&lt; 7. Two bits (3), none (0) or bit 8 (256) leave the layer reading 1,
    /// local layer 0.
    /// </summary>
    [Theory]
    [InlineData(4, 4L, 2L)]
    [InlineData(1, 1L, 0L)]
    [InlineData(128, 128L, 7L)]
    [InlineData(3, 1L, 0L)]
    [InlineData(0, 1L, 0L)]
    [InlineData(256, 1L, 0L)]
    public void The_layer_is_a_mask_of_the_eight_local_layers_and_other_numbers_are_refused(int written, long read, long local)
    {
        fixture.RunIn(script, $"box.layer = {written}");
        Assert.Equal(new object?[] { read, local }, fixture.RunIn(script, "return box.layer, box:Collision_GetLayer()"));
        // The scene object carries the layer that LayerManager gives this interactable for the
        // local number, so it is compared through GetLayer and not with the local number itself.
        Assert.Equal(LayerManager.GetLayer(game, (int)local), box.layer);
    }

    [Fact]
    public void Active_state_writes_run_through_the_tree()
    {
        fixture.RunIn(script, "box.isActive = false");
        Assert.Equal(new object?[] { false, false }, fixture.RunIn(script, "return box.isActive, box.activeInHierarchy"));
        Assert.False(box.activeSelf);
        fixture.RunIn(script, "box.isActive = true");
        Assert.True(box.activeInHierarchy);
    }

    [Fact]
    public void Members_of_a_released_handle_are_script_errors()
    {
        fixture.RunIn(script, "box:CleanUp()");
        var error = Assert.Throws<LuaScriptException>(() => fixture.RunIn(script, "return box.name"));
        Assert.Contains("the object is gone", error.Message);
    }

    [Fact]
    public void A_tag_is_the_nodes_own_text_compared_by_the_interactable()
    {
        fixture.RunIn(script, "box.tag = 'crate'");
        Assert.Equal(new object?[] { "crate", true }, fixture.RunIn(script, "return box.tag, _env:CompareTags(box.tag, 'crate')"));
    }

    /// <summary>Does what the script host does with a contact: records it on the other object's handle, with its own handle as the owner.</summary>
    sealed class ContactRecorder : Behaviour, ICollisionHandler
    {
        public Action<Collision>? entered;
        void ICollisionHandler.OnCollisionEnter(Collision collision) => entered?.Invoke(collision);
    }

    [Fact]
    public void A_collision_is_remembered_until_a_frame_later()
    {
        using var refusal = Log.Capture();
        var ground = fixture.Child(game.gameObject, "Ground");
        ground.AddComponent<BoxCollider>().size = new Vector3(10, 1, 10);
        // The ground is 1 thick, so centred on the origin its top lies at 0.5; the box starts
        // above it and falls under its Rigidbody.
        box.transform.position = new Vector3(0, 1.2f, 0);
        box.AddComponent<BoxCollider>();
        box.AddComponent<Rigidbody>();
        var groundHandle = KorvaneMonoChild.GetMonoChild(ground, false).KorvaneObject!;
        var boxHandle = KorvaneMonoChild.GetMonoChild(box, false).KorvaneObject!;
        object?[]? during = null;
        box.AddComponent<ContactRecorder>().entered = collision =>
        {
            if (during is not null) return;
            // The contact is stored on the ground's handle under the box's handle, so later
            // queries must pass that same owner. They are made inside the callback because the
            // record lasts only briefly.
            groundHandle.Collision_Set(boxHandle, collision);
            during =
            [
                groundHandle.Collision_HasCollision(boxHandle), groundHandle.Collision_GetCollidedObject(boxHandle) == groundHandle,
                groundHandle.Collision_GetNameOfCollidedObject(boxHandle), groundHandle.Collision_GetContactCount(boxHandle) > 0,
                groundHandle.Collision_HasCollision(groundHandle),
            ];
        };
        // The limit of 60 frames makes a contact that never happens fail the comparison below
        // instead of looping forever.
        for (int frame = 0; frame < 60 && during is null; frame++) fixture.Host.Step();

        Assert.Equal(new object?[] { true, true, "Ground", true, false }, during);
        // Comes from the last query above, where the ground's handle asks about itself: it answers
        // false and logs an error.
        Assert.Contains("Can't collide with itself! - Ground", fixture.Lines(LogLevel.Error));
        fixture.Host.Step(2);
        Assert.False(groundHandle.Collision_HasCollision(boxHandle));
        Assert.Null(groundHandle.Collision_GetCollidedObject(boxHandle));
        // With the record gone, asking for a contact point gives zero instead of throwing.
        Assert.Equal(Vector3.zero, groundHandle.Collision_GetContactPoint(boxHandle, 0));
    }
}
