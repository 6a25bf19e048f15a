/*
 * Searches the built app and engine assemblies by reflection for static fields that can hold
 * state, and holds them against two records: the resets registered with ProcessState and the
 * NeedsNoReset table. One test goes from the fields to the records and finds statics that have
 * neither; the other goes from the table back to the fields and finds entries that no longer
 * apply. Both take their fields from StateFields and their keys from Name, so a change to either
 * helper shifts what both tests see. ProcessState is asked by owner type, the table by single
 * member.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Engine;

namespace App.Tests;

/// <summary>
/// A static that holds state outlives the run that set it. Each one either registers its reset with
/// <see cref="ProcessState"/>, so the headless host starts every run fresh, or is listed here with the
/// reason it needs none. A new static that does neither fails this test instead of leaking between runs.
/// </summary>
public sealed class ProcessStateTests
{
    /// <summary>The app and the layers under it, as built beside these tests.</summary>
    static IEnumerable<Assembly> ProductionAssemblies() =>
        from file in Directory.EnumerateFiles(AppContext.BaseDirectory, "*.dll")
        let name = Path.GetFileNameWithoutExtension(file)
        where name == "App" || ((name.StartsWith("Engine", StringComparison.Ordinal) || name.StartsWith("Korvane", StringComparison.Ordinal))
            && !name.EndsWith(".Tests", StringComparison.Ordinal))
        select Assembly.Load(name);

    /// <summary>
    /// The tests read only the table's keys, never these texts, so a reason is a claim that whoever
    /// adds an entry has to check. This one is needed even for read-only arrays and dictionaries,
    /// because their elements stay writable.
    /// </summary>
    const string Constant = "a table filled once and never written";
    /// <summary>
    /// Fits only when the cached values come out the same in every run; anything taken from one
    /// run's own content would carry over into the next.
    /// </summary>
    const string Cache = "a cache of what the program's own code or shipped resources give; any run may reuse it";
    /// <summary>
    /// Holds only as long as each way out of the call leaves the collection empty, early returns
    /// included.
    /// </summary>
    const string Scratch = "scratch space, empty again before the call that uses it returns";
    /// <summary>
    /// The weak link matters: a strong reference from a static would keep a finished loop, and
    /// whatever hangs on it, alive for the rest of the process.
    /// </summary>
    const string PerLoop = "kept per frame loop, weakly, so it goes with its loop";

    /// <summary>Statics that need no reset, by type and member name, with the reason.</summary>
    static readonly Dictionary<string, string> NeedsNoReset = new()
    {
        ["App.MainScene.TabNames"] = Constant,
        ["Engine.Activation.spareLists"] = Scratch,
        ["Engine.AuthoredFields.deepCopies"] = Cache,
        ["Engine.AuthoredFields.engineBases"] = Constant,
        ["Engine.AuthoredFields.fields"] = Cache,
        ["Engine.AuthoredFields.kinds"] = Cache,
        ["Engine.Content.AssetFormats.kindByFormat"] = Constant,
        ["Engine.Navigation.NavAvoidance.Paces"] = Constant,
        ["Engine.Navigation.NavAvoidance.Turns"] = Constant,
        ["Engine.Navigation.NavMeshData.EdgeNudges"] = Constant,
        ["Engine.Navigation.NavMeshWorld.loops"] = PerLoop,
        ["Engine.Content.SafeName.deviceNames"] = Constant,
        ["Engine.Content.Serialization.BuiltinAssets.meshNames"] = Constant,
        ["Engine.Content.Serialization.ContentTypes.assemblies"] = "the program's own assemblies, which every run registers alike",
        ["Engine.Content.Serialization.ContentTypes.found"] = Cache,
        ["Engine.Content.Serialization.FieldNullability.infos"] = Cache,
        ["Engine.Content.Serialization.MaterialCodec.keys"] = Constant,
        ["Engine.Content.Serialization.MaterialCodec.textureKeys"] = Constant,
        ["Engine.Content.Serialization.TemplateFieldNames.names"] = Cache,
        ["Engine.Content.Templates.TemplateReader.componentKeys"] = Constant,
        ["Engine.Content.Templates.TemplateReader.objectKeys"] = Constant,
        ["Engine.Content.Templates.TemplateReference.referenceKeys"] = Constant,
        ["Engine.EnabledComponents`1.lists"] = PerLoop,
        ["Engine.Cameras.ImpulseQueue.queues"] = PerLoop,
        ["Engine.EngineObject.lastInstanceId"] = "ids stay unique for the life of the process, so no id of an earlier run names a new object",
        ["Engine.FrameLoop.Current"] = "set by the host that runs the loop and cleared when the loop ends",
        ["Engine.HookOverrides.cache"] = Cache,
        ["Engine.HookOverrides.candidates"] = Constant,
        ["Engine.Hosting.DisplayCheck.heldConnection"] = "the display connection is held for the process, so the display does not reset under a window",
        ["Engine.Hosting.WindowInput.keys"] = Constant,
        ["Engine.Images.PngDataCheck.Passes"] = Constant,
        ["Engine.Input.ControlPath.keysByName"] = Constant,
        ["Engine.Input.InputSystem.allKeys"] = Constant,
        ["Engine.Input.InputSystem.systems"] = PerLoop,
        ["Engine.Log.listeners"] = "listeners and captures remove themselves when disposed",
        ["Engine.Log.openCaptures"] = "listeners and captures remove themselves when disposed",
        ["Engine.Lua.LuaMemberDiscovery.Operators"] = Constant,
        ["Engine.Lua.LuaPreludeCode.compiled"] = Cache,
        ["Engine.Lua.LuaState.Calling"] = "set for the length of one script's call into C# and restored when it returns",
        ["Engine.Lua.ScriptMemory.charges"] = "each charge belongs to its object and state and ends with them",
        ["Engine.PerlinNoise2D.Permutation"] = Constant,
        ["Engine.Physics.PhysicsWorld.worlds"] = PerLoop,
        ["Engine.ProcessState.resets"] = "the registry itself: every owner registers once, for the process",
        ["Engine.Rendering.Font.defaultFont"] = Cache,
        ["Engine.Rendering.GlyphAtlas.Generation"] = Cache,
        ["Engine.Rendering.GlyphAtlas.current"] = Cache,
        ["Engine.Rendering.GlyphAtlas.glyphs"] = Cache,
        ["Engine.Rendering.GlyphAtlas.pages"] = Cache,
        ["Engine.Rendering.LightSelection.candidates"] = Scratch,
        ["Engine.Rendering.Model.owners"] = "kept per mesh, weakly, so it goes with the model's mesh",
        ["Engine.Rendering.ModelFiles.Formats"] = Constant,
        ["Engine.Rendering.StripMaterial.shared"] = Cache,
        ["Engine.Video.YuvConverter.clamp"] = Constant,
        ["Engine.Audio.AudioSystem.systems"] = PerLoop,
        ["Engine.Animation.AnimationClipReader.TransformProperties"] = Constant,
        ["Engine.Animation.AnimationEvents.methods"] = Cache,
        ["Engine.Animation.AnimationSystem.systems"] = PerLoop,
        ["Engine.Rendering.PrimitiveMeshes.shared"] = Cache,
        ["Engine.Rendering.RenderRegistry.registries"] = PerLoop,
        ["Engine.Rendering.SceneRenderer.Drawing"] = "set only while a camera draws",
        ["Engine.Rendering.SceneRenderer.items"] = Scratch,
        ["Engine.Rendering.SceneRenderer.ordered"] = Scratch,
        ["Engine.Rendering.ScreenPainter.clips"] = "pushed and popped within one overlay, and emptied when the overlay ends",
        ["Engine.Rendering.Shader.builtIn"] = Constant,
        ["Engine.Rendering.SpriteRenderer.defaultMaterial"] = Cache,
        ["Engine.Tweening.TweenManager.managers"] = PerLoop,
        ["Engine.UI.CanvasPainter.graphics"] = Scratch,
        ["Engine.UI.CanvasPainter.quads"] = Scratch,
        ["Engine.UI.CanvasSystem.systems"] = PerLoop,
        ["Engine.UI.ExecuteEvents.spareLists"] = Scratch,
        ["Korvane.API.KorvaneEnvironment.AnswerEvents"] = Constant,
        ["Korvane.API.KorvaneEnvironment.ScriptEases"] = Constant,
        ["Korvane.API.SavedDataTables.detectors"] = "kept per Lua table, weakly, so it goes with the table",
        ["Korvane.ComplexityCalculator.Weights"] = Constant,
        ["Korvane.InteractableRaycaster.corners"] = Scratch,
        ["Korvane.KorvaneMonoChild.EventSeparators"] = Constant,
        ["Korvane.LuaBehaviour.InputEvents"] = Constant,
        ["Korvane.LuaBehaviour.UngatedEvents"] = Constant,
        ["Korvane.RenderTextureManager.PreferredFormats"] = Constant,
        ["Korvane.Utilities.EventKey`1.names"] = Cache,
        ["Korvane.Utilities.VectorExtensions.axes"] = Constant,
        ["Korvane.Utilities.VectorExtensions.diagonals"] = Constant,
        ["KorvaneHub.Utility.Extensions.indices"] = Scratch,
    };

    /// <summary>
    /// Covers the way from code to record: a state field passes if its name is in the table or its
    /// owner type is registered.
    /// </summary>
    [Fact]
    public void Every_static_that_holds_state_registers_its_reset_or_has_a_reason_to_need_none()
    {
        // Names are gathered rather than asserted one by one, so a single run reports every static
        // still to be dealt with.
        var forgotten = new List<string>();
        foreach (var field in StateFields())
        {
            // The table is asked first, so the owner of a listed field does not have its static
            // constructor run from here.
            if (NeedsNoReset.ContainsKey(Name(field))) continue;
            var owner = field.DeclaringType!;
            // Owners register in their static constructor, which may not have run yet if no test
            // has touched the type; without this call such an owner would look unregistered. It
            // runs at most once per type, so a repeat for the owner's next field does nothing. An
            // open generic type has no constructor that can run before its type arguments are
            // known, so it is left out.
            if (!owner.IsGenericTypeDefinition) RuntimeHelpers.RunClassConstructor(owner.TypeHandle);
            // Registration is by type, so one registration answers for all the state fields its
            // owner declares.
            if (!ProcessState.IsRegistered(owner)) forgotten.Add(Name(field));
        }

        Assert.True(forgotten.Count == 0,
            "Register a reset with ProcessState in the owner's static constructor, or give a reason to need none: " + string.Join(", ", forgotten));
    }

    /// <summary>
    /// Covers the way back, so that the table cannot fill up with names that were renamed, removed
    /// or given a reset.
    /// </summary>
    [Fact]
    public void Every_reason_to_need_no_reset_names_a_static_that_holds_state_and_is_not_registered()
    {
        // ToDictionary throws on a repeated key, so type and member name together must be unique
        // over all the searched assemblies.
        var fields = StateFields().ToDictionary(Name);
        // An entry is stale if its field is gone, renamed or no longer counted as state, or if its
        // owner now registers. As registration is by type, registering Engine.Rendering.GlyphAtlas
        // would make all four of its entries stale at once.
        var stale = NeedsNoReset.Keys.Where(name =>
            !fields.TryGetValue(name, out var field) || ProcessState.IsRegistered(field.DeclaringType!));

        // The query is lazy: it runs once for Any and again to build the message, which is put
        // together even when the test passes.
        Assert.True(!stale.Any(), "No longer a static that needs a reason: " + string.Join(", ", stale));
    }

    /// <summary>Static fields that can change after the type is set up: writable ones, and read-only ones holding a mutable collection.</summary>
    static IEnumerable<FieldInfo> StateFields() =>
        from assembly in ProductionAssemblies()
        from type in assembly.GetTypes()
        where !IsCompilerMade(type)
        from field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
        where !field.IsLiteral && (!field.IsInitOnly || IsMutableCollection(field.FieldType))
        select field;

    /// <summary>
    /// Classes made for lambdas keep their cached delegates in writable statics that nobody wrote
    /// and nobody could reset. The walk outwards catches types nested in such a class that carry no
    /// mark themselves. An auto-property's backing field is marked on the field, not on its type,
    /// so it still counts.
    /// </summary>
    static bool IsCompilerMade(Type type) =>
        type.IsDefined(typeof(CompilerGeneratedAttribute)) || (type.DeclaringType is { } outer && IsCompilerMade(outer));

    /// <summary>
    /// Goes by the field's declared type, not by the object in it: a List held in a read-only
    /// IReadOnlyList field does not count as mutable.
    /// </summary>
    static bool IsMutableCollection(Type type)
    {
        // Needs its own test, as an array reports the namespace of its element type: int[] gives
        // System, not System.Collections.
        if (type.IsArray) return true;
        // Lives in System.Runtime.CompilerServices, so the namespace test below would miss it.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(ConditionalWeakTable<,>)) return true;
        // A read-only Lazy counts as fixed whatever it yields, even a Lazy of a List.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Lazy<>)) return false;
        // Null for a type declared outside any namespace, which then counts as no collection.
        string space = type.Namespace ?? "";
        // The immutable and frozen collections share the System.Collections prefix and have to be
        // taken out again, and the read-only views go by their names. Dictionary and
        // ConcurrentDictionary stay in, and so does a field declared as plain IEnumerable.
        return space.StartsWith("System.Collections", StringComparison.Ordinal)
            && !space.StartsWith("System.Collections.Immutable", StringComparison.Ordinal)
            && !space.StartsWith("System.Collections.Frozen", StringComparison.Ordinal)
            && !type.Name.StartsWith("IReadOnly", StringComparison.Ordinal)
            && !type.Name.StartsWith("ReadOnly", StringComparison.Ordinal);
    }

    /// <summary>The type and the member as written: an auto-property by its own name, not its backing field's.</summary>
    static string Name(FieldInfo field)
    {
        // For "<Count>k__BackingField" the first '>' is at index 6, so the range 1..6 leaves
        // "Count".
        string member = field.Name.EndsWith(">k__BackingField", StringComparison.Ordinal)
            ? field.Name[1..field.Name.IndexOf('>')]
            : field.Name;
        // FullName marks a generic type by its number of parameters and a nested one by a plus
        // sign, so table keys must be written that way, as in "Engine.EnabledComponents`1.lists".
        return $"{field.DeclaringType!.FullName}.{member}";
    }
}
