/*
 * Lets a test run Lua source against the app's registry without building a scene. Values go in
 * through Set, a chunk runs, and its results or the logged lines are read back. One state serves
 * the fixture's whole life, so globals set by one run are seen by the next until Dispose.
 */
using System.Runtime.CompilerServices;
using Engine;
using Engine.Hosting;
using Engine.Lua;
using Korvane.API;
using Korvane.Utilities;

namespace Korvane.Tests.Api;

/// <summary>A headless loop and one Lua state opened with the app's exposure lists, with the log captured.</summary>
internal sealed class ScriptFixture : IDisposable
{
    public ScriptFixture(double frameDelta = 0.1)
    {
        Host = new HeadlessHost { FrameDelta = frameDelta };
        State = new LuaState(LuaConfig.Registry);
    }

    public HeadlessHost Host { get; }
    public LuaState State { get; }
    /// <summary>
    /// As an initialiser this runs before the constructor body, so recording already covers the
    /// creation of host and state.
    /// </summary>
    public LogCapture Log { get; } = Engine.Log.Record();

    public void Set(string name, object? value)
    {
        using var globals = State.Globals;
        globals.RawSet(name, value);
    }

    /// <summary>
    /// Null can mean that the chunk returned nothing or that its first result was nil; use RunAll
    /// to tell them apart.
    /// </summary>
    public object? Run(string script) => State.DoString(script, "script") is [var first, ..] ? first : null;

    public object?[] RunAll(string script) => State.DoString(script, "script");

    /// <summary>Runs a Lua fixture file of the Api/Lua folder.</summary>
    public object? RunFile(string fileName) => State.DoString(File.ReadAllText(LuaFile(fileName)), fileName) is [var first, ..] ? first : null;

    public IEnumerable<string> Lines(LogLevel level) => Log.At(level).Select(e => e.Message);

    public void Dispose()
    {
        Log.Dispose();
        State.Dispose();
        Host.Dispose();
    }

    /// <summary>
    /// The compiler fills in the path of this source file, so the Lua folder is found in the source
    /// tree and not beside the built assembly.
    /// </summary>
    static string LuaFile(string fileName, [CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "Lua", fileName);
}
