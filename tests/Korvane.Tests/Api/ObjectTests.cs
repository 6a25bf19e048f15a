/*
 * Exercises what scripts can do with scene objects: find them, create them, copy them at once or
 * over frames, and destroy them. The scene has a Coin, whose script logs when it starts, and a
 * Director running Spawner.lua, whose CopyNow and CopyLater functions leave their results in the
 * globals made, operation and lateCopy. Tests that need extra objects, a layer or a complexity set
 * these up first and then call Show. They then run Lua in the spawner and check both its globals
 * and the C# side of the tree.
 */
using Engine;
using Korvane.API;

namespace Korvane.Tests.Api;

public sealed class ObjectTests : IDisposable
{
    readonly InteractableFixture fixture = new();
    readonly Interactable game;
    readonly SceneObject coin;
    readonly LuaBehaviour spawner;

    public ObjectTests()
    {
        game = fixture.NewInteractable();
        coin = fixture.Child(game.gameObject, "Coin");
        // The logged line lets a test count the copies whose script really started, not just those
        // that exist.
        fixture.AddScript(coin, "Coin", "function Start() KorvaneLogger.Log('coin started', self.name) end");
        spawner = fixture.AddScriptFile(fixture.Child(game.gameObject, "Director"), "Spawner.lua");
    }

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void Find_walks_the_tree_in_pre_order_and_never_tests_the_root()
    {
        // This twin is nearer the root but comes after Coin among the children. Pre-order enters
        // Coin's subtree first, so the deeper twin must win; a breadth-first search would return
        // this one.
        var shallow = fixture.Child(game.gameObject, "Twin");
        var nested = fixture.Child(fixture.Child(coin, "Inner"), "Twin");
        fixture.Show(game);
        Assert.True((bool)fixture.Value(spawner, "_env:Find('Twin').instanceID == " + nested.InstanceId)!);
        Assert.Null(fixture.Value(spawner, "_env:Find('Game')"));
        Assert.NotEqual(shallow.InstanceId, nested.InstanceId);
    }

    [Fact]
    public void All_children_of_a_type_are_listed_depth_first_without_the_parent_itself()
    {
        var first = fixture.Child(game.gameObject, "First");
        // Inactive on purpose: the listing must include inactive objects too.
        var inner = fixture.Child(first, "Inner", active: false);
        var second = fixture.Child(game.gameObject, "Second");
        // The root gets a marker as well, so the test would fail if the search counted its own
        // starting object.
        foreach (var obj in new[] { game.gameObject, first, inner, second }) obj.AddComponent<Marker>();

        var found = Interactable.FindAllChildrenOfType<Marker>(game.transform);

        Assert.Equal([first, inner, second], found.Select(marker => marker.gameObject));
    }

    /// <summary>
    /// An empty component type that only this test attaches, so nothing else in the scene can
    /// match.
    /// </summary>
    sealed class Marker : Behaviour;

    [Fact]
    public void Script_lookups_find_hosts_by_script_name()
    {
        fixture.Show(game);
        // A search for many without a match gives an empty list, whose length is 0, and not nil.
        Assert.Equal(new object?[] { "Coin", 1L, 0L, "Spawner" }, fixture.RunIn(spawner, """
            return _env:FindObjectWithScript('Coin').name, #_env:FindObjectsWithScript('Spawner'),
                   #_env:FindObjectsWithScript('Nobody'), self.type
            """));
    }

    [Fact]
    public void New_object_goes_under_the_root_or_the_given_parent_on_the_roots_layer()
    {
        // Set to 5 so that a new object left on another layer would be noticed.
        game.gameObject.layer = 5;
        fixture.Show(game);
        // The script sees nil as the parent of an object directly under the root, although the C#
        // check below finds it there.
        var made = fixture.RunIn(spawner, """
            local a = _env:NewObject('a')
            local b = _env:NewObject('b', a)
            return a.Transform:GetParent(), b.Transform:GetParent() == a, a.isActive
            """);
        Assert.Equal(new object?[] { null, true, true }, made);
        var a = game.transform.Find("a")!;
        Assert.Equal(game.gameObject.layer, a.gameObject.layer);
        Assert.NotNull(a.Find("b"));
    }

    [Fact]
    public void Immediate_copies_wake_in_the_tree_and_are_budgeted_per_frame()
    {
        using var expected = Log.Capture();
        fixture.Show(game);
        // Twelve copies are asked for in one frame: eleven are made, and the twelfth is refused
        // with a single error.
        fixture.RunIn(spawner, "CopyNow(12)");
        Assert.Equal(11L, fixture.Value(spawner, "#made"));
        Assert.Single(fixture.Lines(LogLevel.Error), "Too much instantiation is in progress!");
        Assert.Equal(11, fixture.Said.Count(s => s == "coin started\tCoin(Clone)"));
        // The late step of the frame starts the count again.
        fixture.Host.Step();
        fixture.RunIn(spawner, "CopyNow(1)");
        // The eleven earlier copies plus one: the budget is open again after the frame step.
        Assert.Equal(12L, fixture.Value(spawner, "#made"));
        Assert.True(coin.activeSelf);
    }

    /// <summary>
    /// The cases sit on the borders: 5 copies silently, 6 to 10 copy with a warning, and 11 is
    /// refused with an error and no warning.
    /// </summary>
    [Theory]
    [InlineData(5, true, false)]
    [InlineData(6, true, true)]
    [InlineData(10, true, true)]
    [InlineData(11, false, false)]
    public void Immediate_copies_of_complex_objects_are_warned_of_or_refused(int complexity, bool copied, bool warned)
    {
        using var expected = Log.Capture();
        // The complexity is split between the coin and a child, for example 11 as 10 + 1, so the
        // limit has to apply to the sum over the tree and not to the object alone.
        KorvaneMonoChild.GetMonoChild(coin, false).complexity = complexity - 1;
        KorvaneMonoChild.GetMonoChild(fixture.Child(coin, "Part"), false).complexity = 1;
        fixture.Show(game);
        fixture.RunIn(spawner, "CopyNow(1)");
        Assert.Equal(copied ? 1L : 0L, fixture.Value(spawner, "#made"));
        Assert.Equal(warned, fixture.Lines(LogLevel.Warning).Contains("Object Coin is complex. Please instantiate async for greater performance!"));
        Assert.Equal(!copied, fixture.Lines(LogLevel.Error).Contains("Object Coin is too complex to instantiate instantly. Please instantiate async!"));
    }

    [Fact]
    public void An_asynchronous_copy_is_never_refused_for_complexity_and_keeps_its_source_inactive_meanwhile()
    {
        KorvaneMonoChild.GetMonoChild(coin, false).complexity = 50;
        fixture.Show(game);
        fixture.RunIn(spawner, "CopyLater()");
        // Read before any further frame: the operation is unfinished, the source is switched off,
        // and the callback has not yet set lateCopy.
        Assert.Equal(new object?[] { false, false, false }, fixture.RunIn(spawner, "return operation:GetIsDone(), coin.isActive, lateCopy ~= nil"));
        fixture.Host.Step(2);
        Assert.Equal(new object?[] { true, true, true, "Coin(Clone)" },
            fixture.RunIn(spawner, "return operation:GetIsDone(), operation:GetObject() == lateCopy, coin.isActive, lateCopy.name"));
        Assert.Contains("coin started\tCoin(Clone)", fixture.Said);
    }

    [Fact]
    public void A_cancelled_copy_is_done_without_a_result_and_calls_nothing()
    {
        fixture.Show(game);
        fixture.RunIn(spawner, "CopyLater() operation:Cancel()");
        fixture.Host.Step(2);
        // Cancelling counts as done, yet gives no object and no callback. The source must be
        // active again, and the empty progress list below shows that nothing stays queued.
        Assert.Equal(new object?[] { true, null, null, true }, fixture.RunIn(spawner, "return operation:GetIsDone(), operation:GetObject(), lateCopy, coin.isActive"));
        Assert.Empty(game.progressList);
    }

    [Fact]
    public void Destroy_tears_the_object_down_at_once_or_after_its_delay()
    {
        fixture.Show(game);
        // The first copy goes at once and the second after 1 s: it is still there at 0.5 and gone
        // at 1.2. The Lua wrapper outlives its object, and isNil tells that the object is gone.
        fixture.RunIn(spawner, "CopyNow(2) _env:Destroy(made[1], 0) _env:Destroy(made[2], 1)");
        Assert.Equal(new object?[] { true, false }, fixture.RunIn(spawner, "return made[1].isNil, made[2].isNil"));
        fixture.Host.Advance(0.5);
        Assert.Equal(false, fixture.Value(spawner, "made[2].isNil"));
        fixture.Host.Advance(0.7);
        Assert.Equal(true, fixture.Value(spawner, "made[2].isNil"));
        // Only the copies are gone; the source coin and the objects of the fixture remain in
        // order.
        Assert.Equal(["Camera", "Coin", "Director"], Enumerable.Range(0, game.transform.childCount).Select(i => game.transform.GetChild(i).name));
    }

    [Fact]
    public void An_inactive_object_is_destroyed_at_once_whatever_the_delay()
    {
        fixture.Show(game);
        // The delay of 5 s is ignored for an inactive object, so no time is advanced before the
        // check.
        fixture.RunIn(spawner, "CopyNow(1) made[1].isActive = false _env:Destroy(made[1], 5)");
        Assert.Equal(true, fixture.Value(spawner, "made[1].isNil"));
    }

    [Fact]
    public void Templates_and_nothing_are_not_destroyed()
    {
        fixture.Show(game);
        // Destroying nil passes without an error, while a coin wrapped as a prefab object is
        // refused with a warning and survives.
        fixture.RunIn(spawner, "_env:Destroy(nil, 0) _env:Destroy(KorvanePrefabObject(coin), 0)");
        Assert.Contains("You can not destroy prefabs!", fixture.Lines(LogLevel.Warning));
        Assert.False(coin.IsDestroyed);
    }
}
