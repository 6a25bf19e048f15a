using System.Runtime.CompilerServices;
using Engine;
using Engine.Content;
using Engine.Lua;
using Engine.Storage;
using Korvane.API;
using Korvane.Runtime;
using Korvane.Tests.Runtime;
using Korvane.Utilities;

namespace Korvane.Tests.Api;

/// <summary>
/// Interactables built in code whose objects carry real Lua scripts, on a headless loop with the
/// process-wide state fresh: the bus, dispatcher and pools (through the runtime's fixture), saved data in
/// a preferences file of its own, haptics, the launch link and the shipped resources.
/// </summary>
internal sealed class InteractableFixture : IDisposable
{
    readonly RuntimeFixture runtime;
    readonly bool ownsPrefsFile;

    public InteractableFixture(double frameDelta = 0.1, string? prefsFile = null)
    {
        ownsPrefsFile = prefsFile is null;
        PrefsFile = prefsFile ?? Path.Combine(Directory.CreateTempSubdirectory("api-prefs-").FullName, "prefs.json");
        runtime = new RuntimeFixture(frameDelta);
        Prefs.UseFile(PrefsFile);
    }

    public string PrefsFile { get; }
    public Engine.Hosting.HeadlessHost Host => runtime.Host;
    public LogCapture Log => runtime.Log;

    public IEnumerable<string> Lines(LogLevel level) => Log.At(level).Select(e => e.Message);

    /// <summary>The text logged by scripts through the logger, without its prefix.</summary>
    public IEnumerable<string> Said => Lines(LogLevel.Info).Where(l => l.StartsWith(KorvaneLogger.InfoPrefix, StringComparison.Ordinal))
        .Select(l => l[KorvaneLogger.InfoPrefix.Length..]);

    public Interactable NewInteractable(string name = "Game", InteractableMode mode = InteractableMode.Development) =>
        runtime.NewInteractable(name, mode);

    public SceneObject Child(SceneObject parent, string name, bool active = true) => runtime.Child(parent, name, active);

    /// <summary>A script host on <paramref name="obj"/> running <paramref name="source"/> under the script name <paramref name="scriptName"/>.</summary>
    public LuaBehaviour AddScript(SceneObject obj, string scriptName, string source, int priority = 0)
    {
        var host = obj.AddComponent<LuaBehaviour>();
        host.luaScript = new TextAsset(scriptName, source);
        host.streamPriority = priority;
        return host;
    }

    /// <summary>A script host running the fixture file Api/Lua/<paramref name="fileName"/>, named after the file.</summary>
    public LuaBehaviour AddScriptFile(SceneObject obj, string fileName) =>
        AddScript(obj, Path.GetFileNameWithoutExtension(fileName), File.ReadAllText(LuaFile(fileName)));

    /// <summary>Shows the interactable, which wakes it, and runs one frame.</summary>
    public Interactable Show(Interactable interactable)
    {
        interactable.InteractableSetActive(true);
        Host.Step();
        return interactable;
    }

    /// <summary>Runs <paramref name="source"/> in <paramref name="host"/>'s environment, as the script itself would.</summary>
    public object?[] RunIn(LuaBehaviour host, string source) =>
        host.Interactable!.LuaState!.DoString(source, "test", host.GetScriptEnv());

    public object? Value(LuaBehaviour host, string source) => RunIn(host, "return " + source) is [var first, ..] ? first : null;

    public void Dispose()
    {
        runtime.Dispose();
        // The folder goes too: long texts are kept in files beside the preferences.
        if (ownsPrefsFile) Directory.Delete(Path.GetDirectoryName(PrefsFile)!, recursive: true);
    }

    static string LuaFile(string fileName, [CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "Lua", fileName);
}
