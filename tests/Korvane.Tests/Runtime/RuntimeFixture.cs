using Engine;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Engine.Content;
using Korvane.Runtime;
using Korvane.Utilities;

namespace Korvane.Tests.Runtime;

/// <summary>
/// A headless loop with the process-wide runtime state (bus, dispatcher, layer and texture pools) fresh,
/// a log capture, and helpers to build an interactable's tree in code.
/// </summary>
internal sealed class RuntimeFixture : IDisposable
{
    // Scripts save data: each fixture keeps its preferences in a file of its own, never the user's.
    readonly string prefsFolder = Directory.CreateTempSubdirectory("runtime-prefs-").FullName;

    public RuntimeFixture(double frameDelta = 1.0 / 64)
    {
        Host = new HeadlessHost { FrameDelta = frameDelta };
        Engine.Storage.Prefs.UseFile(Path.Combine(prefsFolder, "prefs.json"));
    }

    public HeadlessHost Host { get; }
    public LogCapture Log { get; } = Engine.Log.Record();
    public List<string> Trace { get; } = [];

    public IEnumerable<string> Errors => Log.At(LogLevel.Error).Select(e => e.Message);

    /// <summary>An inactive root carrying an interactable and a camera, set up for <paramref name="mode"/>; showing it wakes it.</summary>
    public Interactable NewInteractable(string name = "Game", InteractableMode mode = InteractableMode.Development, bool streaming = false, uint id = 7)
    {
        var root = new SceneObject(name);
        root.SetActive(false);
        var interactable = root.AddComponent<Interactable>();
        interactable.interactableName = name;
        interactable.info = new InteractableInfo { id = id };
        interactable.Setup(mode, debugMode: true, streamingEnabled: streaming, asyncInstantiateEnabled: true);
        Child(root, "Camera").AddComponent<Camera>();
        return interactable;
    }

    /// <summary>An object under <paramref name="parent"/> with one recording host per label, in that order.</summary>
    public SceneObject Child(SceneObject parent, string name, bool active = true, params string[] hosts)
    {
        var obj = new SceneObject(name);
        obj.transform.SetParent(parent.transform, worldPositionStays: false);
        obj.SetActive(active);
        foreach (var label in hosts) AddHost(obj, label);
        return obj;
    }

    public RecordingHost AddHost(SceneObject obj, string label, int priority = 0)
    {
        var host = obj.AddComponent<RecordingHost>();
        host.label = label;
        host.streamPriority = priority;
        host.trace = Trace;
        return host;
    }

    /// <summary>A script host on <paramref name="obj"/> running <paramref name="code"/> under the script name <paramref name="scriptName"/>.</summary>
    public LuaBehaviour Script(SceneObject obj, string scriptName, string code, params InspectorVariable[] variables)
    {
        var host = obj.AddComponent<LuaBehaviour>();
        host.luaScript = new TextAsset(scriptName, code);
        host.scriptVariables = [.. variables];
        return host;
    }

    /// <summary>What scripts printed, without the "Lua:" prefix, in order.</summary>
    public string[] Printed => Log.At(LogLevel.Info).Select(e => e.Message).Where(m => m.StartsWith("Lua:\t", StringComparison.Ordinal))
        .Select(m => m["Lua:\t".Length..]).ToArray();

    /// <summary>The trace entries of one callback, in order.</summary>
    public string[] Calls(string callback) => Trace.Where(t => t.EndsWith(":" + callback, StringComparison.Ordinal)).Select(t => t[..t.IndexOf(':')]).ToArray();

    public void Dispose()
    {
        // Only the test's own frames are held to having no unexpected errors: the loop's end destroys
        // nodes whose interactable has not torn its tree down, and each reports that it was not cleaned.
        using (Engine.Log.Capture()) Host.Dispose();
        Log.Dispose();
        Engine.Storage.Prefs.UseFile(null);
        Directory.Delete(prefsFolder, recursive: true);
    }
}
