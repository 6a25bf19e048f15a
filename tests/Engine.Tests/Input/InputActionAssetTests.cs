/*
 * Reads input action assets from JSON text and checks what is read and in which order, how lookups
 * by name, id or binding answer a hit and a miss, and which text is refused. The valid cases share
 * TestAssets.Basic, which each test parses afresh; the malformed ones carry their JSON in a table
 * and expect a FormatException.
 */
using Engine.Input;

namespace Engine.Tests.Input;

public class InputActionAssetTests
{
    [Fact]
    public void Maps_actions_bindings_and_schemes_are_read_in_order()
    {
        var asset = InputActionAsset.FromJson(TestAssets.Basic);

        Assert.Equal("Test", asset.name);
        var map = Assert.Single(asset.actionMaps);
        Assert.Equal(["Move", "Jump", "Charge", "Point"], map.actions.Select(a => a.name));
        var move = asset.FindAction("Move")!;
        Assert.Equal(InputActionType.Value, move.type);
        Assert.Equal("Vector2", move.expectedControlType);
        Assert.True(move.initialStateCheck);
        // The composite comes first and its parts follow; "up" is there twice because two keys are
        // bound to it.
        Assert.Equal(["WASD", "up", "up", "down", "left", "right"], move.bindings.Select(b => b.name));
        Assert.True(move.bindings[0].isComposite);
        Assert.All(move.bindings.Skip(1), b => Assert.True(b.isPartOfComposite));
        Assert.Equal(["Keyboard&Mouse", "Touch"], asset.controlSchemes.Select(s => s.name));
        Assert.Equal("<Keyboard>", asset.controlSchemes[0].deviceRequirements[0].controlPath);
        // A map name can lead the action name, and case is ignored: "move" finds "Move".
        Assert.Same(move, asset.FindAction("Player/move"));
        Assert.Same(move, asset.FindAction(move.id));
        Assert.False(asset.enabled);
    }

    [Fact]
    public void A_missing_name_is_none_or_an_error_when_asked()
    {
        var asset = InputActionAsset.FromJson(TestAssets.Basic);

        // A miss gives null by default; with throwIfNotFound it is an ArgumentException naming
        // what was sought.
        Assert.Null(asset.FindAction("Fly"));
        Assert.Null(asset.FindActionMap("UI"));
        Assert.Contains("Fly", Assert.Throws<ArgumentException>(() => asset.FindAction("Fly", throwIfNotFound: true)).Message);
        Assert.Contains("UI", Assert.Throws<ArgumentException>(() => asset.FindActionMap("UI", throwIfNotFound: true)).Message);
    }

    [Fact]
    public void FindBinding_answers_the_index_within_the_action()
    {
        var asset = InputActionAsset.FromJson(TestAssets.Basic);

        int index = asset.FindBinding(new InputBinding { path = "<Keyboard>/upArrow" }, out var action);

        Assert.Equal("Move", action!.name);
        // The composite itself counts as 0 and the first "up" as 1, so the arrow key is 2.
        Assert.Equal(2, index);
        Assert.Equal(-1, asset.FindBinding(new InputBinding { path = "<Gamepad>/start" }, out var none));
        Assert.Null(none);
    }

    /// <summary>
    /// Each row pairs a text with a fragment of the message it must cause. Parts belong to a
    /// composite listed before them, so the row with a lone "up" part is refused although its
    /// action and path are present.
    /// </summary>
    public static TheoryData<string, string> MalformedAssets => new()
    {
        { "{ not json", "not valid JSON" },
        { """{"maps":[{"name":"M","actions":[],"bindings":[{"path":"<Keyboard>/w","action":"Nope"}]}]}""", "unknown action \"Nope\"" },
        { """{"maps":[{"name":"M","actions":[{"name":"A"}],"bindings":[{"name":"up","path":"<Keyboard>/w","action":"A","isPartOfComposite":true}]}]}""", "no composite before it" },
        { """{"maps":[{"name":"M","actions":[{"name":"A"}],"bindings":[{"path":"<Keyboard>/w","action":"A","interactions":"Tap"}]}]}""", "unknown interaction \"Tap\"" },
        { """{"maps":[{"name":"M","actions":[{"name":"A"}],"bindings":[{"path":"<Keyboard>/w","action":"A","processors":"StickDeadzone(min=x)"}]}]}""", "min=x is not a number" },
        { """{"maps":[{"name":"M","actions":[{"name":"A"}],"bindings":[{"path":"1DAxis","action":"A","isComposite":true}]}]}""", "unknown composite kind" },
        { """{"maps":[{"name":"M","actions":[{"name":"A","type":"Trigger"}]}]}""", "unknown action type" },
        { """{"maps":{"name":"M"}}""", "must be a list" },
    };

    [Theory]
    [MemberData(nameof(MalformedAssets))]
    public void Malformed_text_is_refused_with_where_it_went_wrong(string json, string expected)
    {
        var error = Assert.Throws<FormatException>(() => InputActionAsset.FromJson(json));
        Assert.Contains(expected, error.Message);
    }
}
