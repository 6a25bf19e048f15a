using System.Collections;
using Engine;
using Engine.Hosting;
using Engine.Audio;
using Engine.Services;
using Engine.Storage;
using Korvane;
using Korvane.Utilities;
using KorvaneHub.Data;
using KorvaneHub.Utility;

namespace KorvaneHub.Tests.Support;

/// <summary>
/// A headless frame loop with the hub's process-wide state made fresh: preferences in a temporary file,
/// local bundles in a temporary folder, an empty bus, dispatcher and sign-in registry.
/// </summary>
sealed class HubHost : IDisposable
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    readonly HeadlessHost host = new();
    readonly string folder;
    readonly bool ownsFolder;

    /// <summary>A hub on a new temporary folder, or, to stand for the next run of the app, on the folder of an earlier one.</summary>
    public HubHost(string? earlierRunFolder = null)
    {
        ownsFolder = earlierRunFolder is null;
        folder = earlierRunFolder ?? Path.Combine(Path.GetTempPath(), "hub-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        Prefs.UseFile(Path.Combine(folder, "prefs.json"));
        KorvaneSettings.LocalBundleDirectory = Path.Combine(folder, "games");
        Analytics.Service = Sink = new AnalyticsLog(null);
        Runner = new SceneObject("test runner").AddComponent<RoutineRunner>();
    }

    public string Folder => folder;

    /// <summary>The analytics service every test starts with: in memory, not yet initialised.</summary>
    public AnalyticsLog Sink { get; }

    public HeadlessHost Host => host;

    public RoutineRunner Runner { get; }

    public void Step(int frames = 1) => host.Step(frames);

    /// <summary>
    /// Steps frames until the condition holds. Work in flight on other threads (a web request) is given a
    /// moment between frames; the loop itself is only ever stepped.
    /// </summary>
    public void StepUntil(Func<bool> condition, string awaited)
    {
        var giveUp = DateTime.UtcNow + Patience;
        while (!condition())
        {
            if (DateTime.UtcNow > giveUp) throw new TimeoutException($"Still waiting for {awaited}.");
            Thread.Sleep(1);
            host.Step();
        }
    }

    public Coroutine Start(IEnumerator routine) => Runner.StartCoroutine(routine);

    /// <summary>Runs the routine on the test runner and steps until it has ended.</summary>
    public void RunToEnd(IEnumerator routine)
    {
        bool done = false;
        Start(Then(routine, () => done = true));
        StepUntil(() => done, "the routine to end");
    }

    static IEnumerator Then(IEnumerator routine, Action after)
    {
        yield return routine;
        after();
    }

    /// <summary>Quits this run of the app (the quit notice, then the scene goes), keeping its folder for a next run.</summary>
    public void EndRun() => host.Dispose();

    public void Dispose()
    {
        host.Dispose();
        if (!ownsFolder) return;
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>A plain behaviour that hosts the routines under test.</summary>
    public sealed class RoutineRunner : Behaviour;
}
