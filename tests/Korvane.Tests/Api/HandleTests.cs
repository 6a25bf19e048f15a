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

    static string Names(object? table) => string.Join(",", ((LuaTable)table!).ToList().Cast<KorvaneObject>().Select(h => h.name));

    [Theory]
    [InlineData("", "Box,Shown")]
    [InlineData("false, false", "Shown")]
    [InlineData("true, true", "Box,Hidden,Deep,Shown")]
    [InlineData("false, true", "Hidden,Deep,Shown")]
    public void ChildrenComeDepthFirstWithTheObjectFirst(string arguments, string names)
    {
        Assert.Equal(names, Names(Value($"box:GetChildren({arguments})")));
    }

    [Fact]
    public void AWrapperIsMadeOnceAndGoneAfterTheRelease()
    {
        Assert.Equal(true, Value("box.Transform == box.Transform"));
        fixture.RunIn(script, "wrapper = box.Transform box:CleanUp() box:CleanUp()");
        Assert.Equal(new object?[] { null, true, false }, fixture.RunIn(script, "return box.Transform, box.isNil, wrapper:IsValid(false)"));
    }

    [Fact]
    public void AnAttachedTablesCleanRunsOnceWhenTheHandleIsReleased()
    {
        fixture.RunIn(script, "cleans = 0 box.Transform:SetTable({ Clean = function() cleans = cleans + 1 end }) box:CleanUp() box:CleanUp()");
        Assert.Equal(1L, Value("cleans"));
    }

    [Fact]
    public void AFailingCleanStopsTheReleaseThereAndALaterOneTriesAgain()
    {
        fixture.RunIn(script, "tries = 0 box.Transform:SetTable({ Clean = function() tries = tries + 1 if tries == 1 then error('not yet') end end })");
        Assert.Throws<LuaScriptException>(() => fixture.RunIn(script, "box:CleanUp()"));
        Assert.Equal(false, Value("box.isNil"));
        fixture.RunIn(script, "box:CleanUp()");
        Assert.Equal(new object?[] { 2L, true }, fixture.RunIn(script, "return tries, box.isNil"));
    }

    [Fact]
    public void RenamingToANewNameIsAnnouncedOnce()
    {
        fixture.RunIn(script, "box.OnNameChanged('+', function(n) renames[#renames + 1] = n end) box.name = 'Box' box.name = 'Crate' box.name = 'Crate'");
        Assert.Equal(new object?[] { 1L, "Crate" }, fixture.RunIn(script, "return #renames, renames[1]"));
        Assert.Equal("Crate", box.name);
    }

    [Theory]
    [InlineData(4, 4L, 2L)]
    [InlineData(1, 1L, 0L)]
    [InlineData(128, 128L, 7L)]
    [InlineData(3, 1L, 0L)]
    [InlineData(0, 1L, 0L)]
    [InlineData(256, 1L, 0L)]
    public void TheLayerIsAMaskOfTheEightLocalLayersAndOtherNumbersAreRefused(int written, long read, long local)
    {
        fixture.RunIn(script, $"box.layer = {written}");
        Assert.Equal(new object?[] { read, local }, fixture.RunIn(script, "return box.layer, box:Collision_GetLayer()"));
        Assert.Equal(LayerManager.GetLayer(game, (int)local), box.layer);
    }

    [Fact]
    public void ActiveStateWritesRunThroughTheTree()
    {
        fixture.RunIn(script, "box.isActive = false");
        Assert.Equal(new object?[] { false, false }, fixture.RunIn(script, "return box.isActive, box.activeInHierarchy"));
        Assert.False(box.activeSelf);
        fixture.RunIn(script, "box.isActive = true");
        Assert.True(box.activeInHierarchy);
    }

    [Fact]
    public void MembersOfAReleasedHandleAreScriptErrors()
    {
        fixture.RunIn(script, "box:CleanUp()");
        var error = Assert.Throws<LuaScriptException>(() => fixture.RunIn(script, "return box.name"));
        Assert.Contains("the object is gone", error.Message);
    }

    [Fact]
    public void ATagIsTheNodesOwnTextComparedByTheInteractable()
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
    public void ACollisionIsRememberedUntilAFrameLater()
    {
        var ground = fixture.Child(game.gameObject, "Ground");
        ground.AddComponent<BoxCollider>().size = new Vector3(10, 1, 10);
        box.transform.position = new Vector3(0, 1.2f, 0);
        box.AddComponent<BoxCollider>();
        box.AddComponent<Rigidbody>();
        var groundHandle = KorvaneMonoChild.GetMonoChild(ground, false).KorvaneObject!;
        var boxHandle = KorvaneMonoChild.GetMonoChild(box, false).KorvaneObject!;
        object?[]? during = null;
        box.AddComponent<ContactRecorder>().entered = collision =>
        {
            if (during is not null) return;
            groundHandle.Collision_Set(boxHandle, collision);
            during =
            [
                groundHandle.Collision_HasCollision(boxHandle), groundHandle.Collision_GetCollidedObject(boxHandle) == groundHandle,
                groundHandle.Collision_GetNameOfCollidedObject(boxHandle), groundHandle.Collision_GetContactCount(boxHandle) > 0,
                groundHandle.Collision_HasCollision(groundHandle),
            ];
        };
        for (int frame = 0; frame < 60 && during is null; frame++) fixture.Host.Step();

        Assert.Equal(new object?[] { true, true, "Ground", true, false }, during);
        Assert.Contains("Can't collide with itself! - Ground", fixture.Lines(LogLevel.Error));
        fixture.Host.Step(2);
        Assert.False(groundHandle.Collision_HasCollision(boxHandle));
        Assert.Null(groundHandle.Collision_GetCollidedObject(boxHandle));
        Assert.Equal(Vector3.zero, groundHandle.Collision_GetContactPoint(boxHandle, 0));
    }
}
