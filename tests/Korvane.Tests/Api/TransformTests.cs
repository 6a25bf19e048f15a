/*
 * Checks the transform calls that Lua scripts can make, by running Lua snippets against a small
 * tree of scene objects and comparing the Lua result or the engine's own state. xUnit creates the
 * class anew for each test case, so the constructor rebuilds the tree, shows the game and binds
 * the Lua globals P, T, A and B before a test body runs. Tests read results through Value or run
 * statements through fixture.RunIn, both in the same script, which is how they share those
 * globals.
 */
using Engine;
using Korvane.API;

namespace Korvane.Tests.Api;

public sealed class TransformTests : IDisposable
{
    readonly InteractableFixture fixture = new();
    readonly Interactable game;
    readonly SceneObject parent, first, second, deep;
    readonly LuaBehaviour script;

    public TransformTests()
    {
        game = fixture.NewInteractable();
        parent = fixture.Child(game.gameObject, "Parent");
        first = fixture.Child(parent, "First");
        second = fixture.Child(parent, "Second");
        // Shares its name with the direct child `second` but lies at First/Inner/Second, so a
        // depth-first search from Parent meets it earlier.
        deep = fixture.Child(fixture.Child(first, "Inner"), "Second");
        script = fixture.AddScript(fixture.Child(game.gameObject, "Mover"), "Mover", "");
        fixture.Show(game);
        // The names are Lua globals, not locals, so that later chunks can read them. P, A (First)
        // and B (Second) are objects, while T is already Parent's transform, hence `A.Transform:`
        // but plain `T:` in the snippets.
        fixture.RunIn(script, "P = _env:Find('Parent') T = P.Transform A = T:GetChild(1) B = T:GetChild(2)");
    }

    public void Dispose() => fixture.Dispose();

    object? Value(string expression) => fixture.Value(script, expression);

    /// <summary>
    /// With two children, 1 and 2 are the valid places, 3 gives nil and 0 gives the last child,
    /// Second. Integers come back from Lua as long. Parent sits under the game's object, yet its
    /// GetParent is nil and First's root is Parent: scripts do not see the game object as a parent
    /// or root.
    /// </summary>
    [Theory]
    [InlineData("T:GetChild(1).name", "First")]
    [InlineData("T:GetChild(2).name", "Second")]
    [InlineData("T:GetChild(0).name", "Second")]
    [InlineData("T:GetChild(3)", null)]
    [InlineData("B.Transform:GetChild(1)", null)]
    [InlineData("A.Transform:GetSiblingIndex()", 1L)]
    [InlineData("T:GetChildCount()", 2L)]
    [InlineData("A.Transform:GetParent() == P", true)]
    [InlineData("T:GetParent()", null)]
    [InlineData("A.Transform:GetRoot() == P", true)]
    [InlineData("T:FindChild('Second', false).name", "Second")]
    [InlineData("T:FindChild('Nobody', true)", null)]
    public void Children_parents_and_places_count_from_one(string expression, object? expected)
    {
        // Index 0 is refused with an error.
        using var refusal = Log.Capture();
        Assert.Equal(expected, Value(expression));
    }

    [Fact]
    public void Get_child_of_an_untracked_child_adds_its_node_and_activates_it()
    {
        var late = new SceneObject("Late");
        late.transform.SetParent(second.transform, worldPositionStays: false);
        // The lookup is the step under test: it attaches the KorvaneMonoChild that the next line
        // reads, so the two cannot be swapped.
        Assert.Equal("Late", Value("B.Transform:GetChild(1).name"));
        Assert.True(late.GetComponent<KorvaneMonoChild>()!.IsActivated);
    }

    [Fact]
    public void Recursive_find_prefers_a_deep_match_met_first_over_a_later_direct_child()
    {
        // Both matches have the same name, so only the instance ID tells which one was found.
        Assert.Equal(true, Value($"T:FindChild('Second', true).instanceID == {deep.InstanceId}"));
        Assert.Equal(true, Value($"T:FindChild('Second', false).instanceID == {second.InstanceId}"));
    }

    [Fact]
    public void Sibling_index_moves_among_the_siblings()
    {
        // Place 1 in Lua is index 0 in the engine, so Second goes first and First moves from place
        // 1 to 2.
        fixture.RunIn(script, "B.Transform:SetSiblingIndex(1)");
        Assert.Equal("Second", parent.transform.GetChild(0).name);
        Assert.Equal(2L, Value("A.Transform:GetSiblingIndex()"));
    }

    [Fact]
    public void Scale_reads_the_world_and_writes_the_local()
    {
        parent.transform.localScale = new Vector3(2, 2, 2);
        // Writing local scale 1 under a parent scaled by 2 must read back as world 2 and local 1.
        fixture.RunIn(script, "A.Transform:SetScale(Vector3(1, 1, 1))");
        Assert.Equal(new object?[] { 2.0, 1.0 }, fixture.RunIn(script, "return A.Transform:GetScale().x, A.Transform:GetLocalScale().x"));
    }

    [Fact]
    public void Moving_and_turning_follow_the_objects_own_axes()
    {
        // A yaw of 90 degrees turns Parent's forward axis from +z to +x. Translate then moves it 1
        // along x, and the child's local z of 2 adds 2 more, giving world x = 3 and z = 0.
        fixture.RunIn(script, """
            T:SetAngles(Vector3(0, 90, 0))
            T:Translate(Vector3(0, 0, 1))
            A.Transform:SetLocalPosition(Vector3(0, 0, 2))
            """);
        var world = first.transform.position;
        Assert.Equal(3f, world.x, 3);
        Assert.Equal(0f, world.z, 3);
        // Adding 0.5 and flooring removes float noise and yields integers, which compare as long.
        Assert.Equal(new object?[] { 1L, 0L }, fixture.RunIn(script, "local f = T:GetForward() return math.floor(f.x + 0.5), math.floor(f.z + 0.5)"));
    }

    [Fact]
    public void A_zero_direction_leaves_the_rotation_as_it_was()
    {
        // LookAt is given the object's own position, which leaves no direction to face, just like
        // the zero vector before it.
        fixture.RunIn(script, "T:SetAngles(Vector3(0, 45, 0)) T:SetForward(Vector3(0, 0, 0)) T:LookAt(T:GetPosition(), Vector3(0, 0, 0))");
        Assert.Equal(45f, parent.transform.eulerAngles.y, 3);
    }

    [Fact]
    public void Reparenting_moves_the_object_in_the_tree_keeping_its_world_place()
    {
        first.transform.position = new Vector3(1, 2, 3);
        fixture.RunIn(script, "A.Transform:SetParent(B)");
        Assert.Same(second.transform, first.transform.parent);
        Assert.Equal(new Vector3(1, 2, 3), first.transform.position);
        Assert.Equal(true, Value("A.Transform:GetParent() == B"));

        // Without an argument the object goes directly under the game's transform, which a script
        // then sees as having no parent.
        fixture.RunIn(script, "A.Transform:SetParent()");
        Assert.Same(game.transform, first.transform.parent);
        Assert.Null(Value("A.Transform:GetParent()"));
    }

    [Fact]
    public void A_move_under_the_same_parent_is_refused_with_the_trees_message()
    {
        using var expected = Log.Capture();
        // The refusal is logged, not raised, so RunIn returns normally and the error shows only in
        // the log.
        fixture.RunIn(script, "A.Transform:SetParent(P)");
        Assert.Contains(fixture.Lines(LogLevel.Error), l => l.EndsWith(" -> Parent is same!", StringComparison.Ordinal));
        Assert.Same(parent.transform, first.transform.parent);
    }

    /// <summary>
    /// Argument numbers leave out the receiver before the colon, so the missing second argument of
    /// Rotate is #2 and is reported as nil.
    /// </summary>
    [Theory]
    [InlineData("T:SetPosition(5)", "bad argument #1 to 'SetPosition' (Vector3 expected, got number)")]
    [InlineData("T:GetChild('one')", "bad argument #1 to 'GetChild' (integer expected, got string)")]
    [InlineData("T:Rotate(Vector3(0, 1, 0))", "bad argument #2 to 'Rotate' (number expected, got nil)")]
    [InlineData("self.CommonKorvaneTween:Animated_Play(12)", "Animated_Play: expected a tween handle, a tween or a sequence")]
    [InlineData("_env:Find(self)", "bad argument #1 to 'Find' (string expected, got KorvaneObject)")]
    [InlineData("_env:Destroy(self, 'soon')", "bad argument #2 to 'Destroy' (number expected, got string)")]
    public void A_wrong_argument_is_a_lua_error_naming_the_member(string call, string message)
    {
        var error = Assert.Throws<Engine.Lua.LuaScriptException>(() => fixture.RunIn(script, call));
        Assert.Contains(message, error.Message);
    }
}
