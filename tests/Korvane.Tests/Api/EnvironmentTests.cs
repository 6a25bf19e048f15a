/*
 * Exercises the services that scripts reach through "_env", by running Lua snippets inside an
 * interactable named Quiz and comparing what they return or what reaches the event bus, the
 * preferences, the log and other static helpers. The constructor makes two empty script hosts
 * under that interactable and shows it before a snippet runs; the second host is there to see what
 * scripts share. The name Quiz matters, as it forms the storage key Data-Quiz and the resource
 * name Downloadables_Quiz.
 */
using Engine;
using Engine.Lua;
using Engine.Rendering;
using Korvane.API;
using Korvane.Utilities;

namespace Korvane.Tests.Api;

public sealed class EnvironmentTests : IDisposable
{
    readonly InteractableFixture fixture = new();
    readonly Interactable game;
    readonly LuaBehaviour script, other;

    public EnvironmentTests()
    {
        game = fixture.NewInteractable("Quiz");
        script = fixture.AddScript(fixture.Child(game.gameObject, "Host"), "Host", "");
        other = fixture.AddScript(fixture.Child(game.gameObject, "Other"), "Other", "");
        fixture.Show(game);
    }

    public void Dispose() => fixture.Dispose();

    object? Value(string expression) => fixture.Value(script, expression);

    /// <summary>
    /// A number from the link arrives as a double, so x=1 gives 1.0, while the fallback 5 keeps its
    /// Lua integer type and comes back as 5L. A link without x, such as y=1, gives the fallback,
    /// and TRUE shows that booleans are accepted in capitals.
    /// </summary>
    [Theory]
    [InlineData("", "5", 5L)]
    [InlineData("korvane://open?x=1", "5", 1.0)]
    [InlineData("korvane://open?x=1e3", "5", 1000.0)]
    [InlineData("korvane://open?x=TRUE", "5", true)]
    [InlineData("korvane://open?x=abc", "5", "abc")]
    [InlineData("korvane://open?y=1", "5", 5L)]
    public void Launch_arguments_are_read_as_number_then_boolean_then_text(string link, string fallback, object expected)
    {
        LaunchLink.Url = link;
        Assert.Equal(expected, Value($"_env:GetEnvArg('x', {fallback})"));
    }

    [Fact]
    public void The_launch_link_is_read_once()
    {
        LaunchLink.Url = "korvane://open?x=1";
        Value("_env:GetEnvArg('x', 0)");
        // The first GetEnvArg call has fixed the arguments, so this change must go unseen and x
        // stays 1.
        LaunchLink.Url = "korvane://open?x=2";
        Assert.Equal(1.0, Value("_env:GetEnvArg('x', 0)"));
    }

    [Theory]
    [InlineData("PurchaseResponse")]
    [InlineData("AdResponse")]
    public void Scripts_cannot_raise_the_hubs_answers_to_requests(string name)
    {
        var heard = new List<object?>();
        Events.AddEvent(name, heard.Add);
        var error = Assert.Throws<LuaScriptException>(() => fixture.RunIn(script, $"_env:CallCSharpEvent('{name}', 'sword')"));
        Assert.Contains("only the hub answers requests", error.Message);
        // The refusal must come before the event is raised; the empty list shows that the listener
        // heard nothing.
        Assert.Empty(heard);
    }

    [Theory]
    [InlineData("'OnConnectionLost'", "nil", null)]
    [InlineData("'ShowMarket'", "'coins'", "coins")]
    [InlineData("'Custom'", "7", 7L)]
    public void Any_other_event_is_raised_with_its_plain_payload(string name, string payload, object? expected)
    {
        var heard = new List<object?>();
        // The row holds the name as a Lua literal with its quotes, which must go before it can
        // match the name on the bus.
        Events.AddEvent(name.Trim('\''), heard.Add);
        fixture.RunIn(script, $"_env:CallCSharpEvent({name}, {payload})");
        Assert.Equal([expected], heard);
    }

    [Fact]
    public void An_event_payload_cannot_carry_the_interactables_objects()
    {
        // Here self is a KorvaneObject handle, and the call must fail rather than pass it to
        // listeners on the bus.
        var error = Assert.Throws<LuaScriptException>(() => fixture.RunIn(script, "_env:CallCSharpEvent('Custom', self)"));
        Assert.Contains("plain data", error.Message);
    }

    [Theory]
    [InlineData("LevelStarted", EventName.LevelBegin)]
    [InlineData("LevelCompleted", EventName.LevelEnd)]
    [InlineData("LevelFailed", EventName.LevelFail)]
    public void Level_notices_reach_the_bus_and_then_the_saved_data_is_written(string member, EventName notice)
    {
        string? storedWhenHeard = null;
        (Interactable, string, int)? payload = null;
        Events.AddEvent(notice, p =>
        {
            payload = ((Interactable, string, int))p!;
            storedWhenHeard = Engine.Storage.Prefs.GetString("Data-Quiz", "<none>");
        });
        fixture.RunIn(script, $"_env:SaveData('stars', 3) _env:{member}('forest', 120)");
        Assert.Equal((game, "forest", 120), payload);
        Assert.Equal("<none>", storedWhenHeard);
        Assert.Equal("{\"stars\":3}", Engine.Storage.Prefs.GetString("Data-Quiz", "<none>"));
    }

    [Fact]
    public void Saved_data_of_the_interactable_is_read_back_by_its_scripts()
    {
        fixture.RunIn(script, "_env:SaveData('best', {score = 9, tags = {'a', 'b'}})");
        // Nested tables survive the round trip, and Lua counts from 1, so tags[2] is 'b'; an
        // absent key gives the default.
        Assert.Equal(new object?[] { 9L, "b", "none" }, fixture.RunIn(script,
            "local best = _env:LoadData('best', nil) return best.score, best.tags[2], _env:LoadData('missing', 'none')"));
    }

    [Fact]
    public void Common_variables_are_shared_by_the_interactables_scripts()
    {
        fixture.RunIn(script, "_env:SetCommonVariable('lives', 3)");
        Assert.Equal(new object?[] { 3L, "none" }, fixture.RunIn(other, "return _env:GetCommonVariable('lives', 0), _env:GetCommonVariable('coins', 'none')"));
    }

    /// <summary>
    /// Two empty tags do not match even though they are equal, and the type of nil is nil instead
    /// of an error.
    /// </summary>
    [Theory]
    [InlineData("_env:CompareTags('enemy', 'enemy')", true)]
    [InlineData("_env:CompareTags('enemy', 'friend')", false)]
    [InlineData("_env:CompareTags('', '')", false)]
    [InlineData("_env:GetInteractableName()", "Quiz")]
    [InlineData("_env:GetDebugMode()", true)]
    [InlineData("_env.IsMobile", false)]
    [InlineData("_env:GetObjectType(self)", "KorvaneObject")]
    [InlineData("_env:GetObjectType(nil)", null)]
    [InlineData("_env:CalculateDirection(Vector3(0, -5, 0), true)", 4L)]
    public void Identity_and_tag_services_answer(string expression, object? expected)
    {
        Assert.Equal(expected, Value(expression));
    }

    [Fact]
    public void Haptics_play_their_presets_while_switched_on()
    {
        fixture.RunIn(script, "_env:Haptic_PlayPreset(6)");
        Assert.Equal(6, HapticHelper.LastPlayedPreset);
        // With haptics off, neither call may replace the 6 played before, yet the bad number 42
        // still has to be warned about.
        fixture.RunIn(script, "_env:Haptic_SetEnabled(false) _env:Haptic_PlayPreset(2) _env:Haptic_PlayPreset(42)");
        Assert.Equal(6, HapticHelper.LastPlayedPreset);
        Assert.Equal(new object?[] { false, true }, fixture.RunIn(script, "return _env:Haptic_IsEnabled(), _env:Haptic_IsSupported()"));
        Assert.Contains(fixture.Lines(LogLevel.Warning), l => l.StartsWith("42 is not a haptic preset", StringComparison.Ordinal));
    }

    [Fact]
    public void Input_queries_without_the_input_helper_are_script_errors()
    {
        var error = Assert.Throws<LuaScriptException>(() => fixture.RunIn(script, "_env:GetTouchCount()"));
        Assert.Contains("no input helper", error.Message);
    }

    [Fact]
    public void The_screen_answers_the_render_size_of_its_own_interactable()
    {
        Assert.Equal(new object?[] { 540L, 960L, 540L, 960L }, fixture.RunIn(script,
            "local s = _env.Screen return s.width, s.height, s.renderWidth, s.renderHeight"));
        // The render size follows the camera's current target, so a texture put in place after the
        // first read changes it from 540 x 960 to 200 x 300.
        game.InteractableCamera!.targetTexture = new RenderTexture(200, 300, 24);
        Assert.Equal(new object?[] { 200L, 300L }, fixture.RunIn(script, "return _env.Screen.renderWidth, _env.Screen.renderHeight"));
    }

    [Fact]
    public void The_interactable_and_its_environment_share_one_screen_made_on_first_use()
    {
        var screen = game.Screen;

        Assert.Same(screen, game.Screen);
        Assert.Same(screen, game.Environment!.Screen);
        Assert.Equal(540, screen.width);
    }

    [Fact]
    public void The_downloadables_authoring_path_makes_sure_of_the_resources_folder_in_the_data_folder()
    {
        string data = Directory.CreateTempSubdirectory("dlc-path").FullName;
        // The variable belongs to the whole process, so its old value is kept and restored in the
        // finally block; a null old value removes it again.
        string? previous = Environment.GetEnvironmentVariable(Engine.Storage.AppPaths.DataDirVariable);
        Environment.SetEnvironmentVariable(Engine.Storage.AppPaths.DataDirVariable, data);
        try
        {
            // Reading DlcPath is what creates the folder, so the Directory.Exists check has to
            // follow it. The returned text is a path under Assets, while the folder is made in the
            // data directory.
            Assert.Equal("Assets/Resources/Downloadables_", Korvane.DownloadablesSO.DlcPath);
            Assert.True(Directory.Exists(Path.Combine(data, "Resources")));
        }
        finally
        {
            Environment.SetEnvironmentVariable(Engine.Storage.AppPaths.DataDirVariable, previous);
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void After_clean_up_the_environment_refuses_what_needs_the_interactable()
    {
        fixture.RunIn(script, "_env:CleanUp()");
        var error = Assert.Throws<LuaScriptException>(() => fixture.RunIn(script, "_env:NewObject('x')"));
        Assert.Contains("cleaned up", error.Message);
        // The refused call must not leave a half-made object behind under the interactable.
        Assert.Null(game.transform.Find("x"));
    }

    /// <summary>
    /// The normal (0, 2, 0) becomes (0, 1, 0), and the distance is minus its dot product with the
    /// point: -(1 * 5) = -5. A zero normal stays zero instead of turning into NaN, which makes the
    /// distance 0.
    /// </summary>
    [Theory]
    [InlineData("Vector3(0, 2, 0)", "Vector3(0, 5, 0)", 1.0, -5.0)]
    [InlineData("Vector3(0, 0, 0)", "Vector3(0, 5, 0)", 0.0, 0.0)]
    public void Planes_are_made_from_a_normalised_normal_through_a_point(string normal, string point, double normalY, double distance)
    {
        Assert.Equal(new object?[] { normalY, distance }, fixture.RunIn(script, $"local p = _env:Plane_GetPlane({normal}, {point}) return p.normal.y, p.distance"));
    }

    [Fact]
    public void Material_properties_are_read_and_written_and_keep_working_after_clean_up()
    {
        var material = new Material(Shader.Standard);
        // Clean-up runs before the material calls because they take the material as an argument
        // and must work without the interactable.
        fixture.RunIn(script, "_env:CleanUp()");
        using (var globals = game.LuaState!.Globals) globals.RawSet("mat", material);
        Assert.Equal(new object?[] { 0.5, 3000L, 2.0 }, fixture.RunIn(script, """
            _env:Material_SetColor(mat, '_Color', Color(1, 0.5, 0, 1))
            _env:Material_SetRenderQueue(mat, 3000)
            _env:Material_SetTextureScale(mat, '_MainTex', Vector2(2, 2))
            return _env:Material_GetColor(mat, '_Color').g, _env:Material_GetRenderQueue(mat), _env:Material_GetTextureScale(mat, '_MainTex').x
            """));
        Assert.Contains("Material", Assert.Throws<LuaScriptException>(() => fixture.RunIn(script, "_env:Material_GetFloat(nil, 'x')")).Message);
    }

    [Fact]
    public void In_development_mode_a_downloadable_comes_from_the_interactables_own_list()
    {
        var gem = new SceneObject("Gem");
        // The resource name ends in the interactable's name, and the list must be registered
        // before the script asks for it.
        Korvane.Runtime.ShippedResources.Register("Downloadables_Quiz", () => new Korvane.DownloadablesSO { downloadables = [new("Gem", gem)] });
        fixture.RunIn(script, """
            linker:LoadAsset('Gem', function(asset) got = _env:GetObjectType(asset) end, function() got = 'failed' end)
            linker:LoadAsset('Ruby', function(asset) other = 'found' end, function() other = 'failed' end)
            """);
        // The test steps no frame between the two runs, so both callbacks must have run already:
        // Gem through the success one, Ruby, which is not in the list, through the failure one.
        Assert.Equal(new object?[] { "KorvanePrefabObject", "failed" }, fixture.RunIn(script, "return got, other"));
    }
}
