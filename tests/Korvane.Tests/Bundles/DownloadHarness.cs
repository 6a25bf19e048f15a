using System.Collections;
using Engine;
using Engine.Content.Serialization;
using Engine.Hosting;
using Korvane.Runtime;
using Korvane.Utilities;
using Microsoft.Extensions.Time.Testing;

namespace Korvane.Tests.Bundles;

/// <summary>
/// A headless app with a fresh dispatcher and downloader state, a local bundle directory of its own
/// and the packed samples served on loopback. Network answers arrive in real time, so waiting for one
/// steps frames until it came. The wall clock the stall watchdog reads moves only with <see cref="Advance"/>.
/// </summary>
sealed class DownloadHarness : IDisposable
{
    readonly HeadlessHost host = new();
    readonly IDisposable logListener;

    public DownloadHarness(string contentRoot)
    {
        ContentTypes.Register(typeof(DownloadHarness).Assembly);
        Scratch = Directory.CreateTempSubdirectory("downloads").FullName;
        KorvaneSettings.LocalBundleDirectory = LocalDirectory;
        KorvaneSettings.UseDebugVersion = false;
        Host = new ContentHost(contentRoot);
        logListener = Log.AddListener(entry => { lock (Logged) Logged.Add(entry); });
        host.Loop.WallClock = WallClock;
    }

    public FakeTimeProvider WallClock { get; } = new();

    public ContentHost Host { get; }

    /// <summary>A folder of its own; the local bundle directory is the "games" folder inside it.</summary>
    public string Scratch { get; }

    public string LocalDirectory => Path.Combine(Scratch, "games");

    public List<LogEntry> Logged { get; } = [];

    public string Address(string company, string game) => Host.Url($"/bundles/{company}/{game}");

    public string LocalFile(string company, string game) => Path.Combine(LocalDirectory, company, game);

    public void Step(int frames = 1) => host.Step(frames);

    /// <summary>Frames of <paramref name="seconds"/> in all, with the wall clock that far ahead.</summary>
    public void Advance(double seconds)
    {
        WallClock.Advance(TimeSpan.FromSeconds(seconds));
        host.Advance(seconds);
    }

    /// <summary>Frames of <paramref name="seconds"/> in all while the wall clock stands still, as in a headless run that steps faster than real time.</summary>
    public void AdvanceFramesOnly(double seconds) => host.Advance(seconds);

    public sealed class Outcome
    {
        public List<(BundleInfo? Record, BundleDownloadResponse Response)> Answers { get; } = [];
        public bool Answered => Answers.Count > 0;
        public BundleInfo? Record => Answers.Single().Record;
        public BundleDownloadResponse Response => Answers.Single().Response;
    }

    /// <summary>Starts a download on the dispatcher and returns at once.</summary>
    public Outcome Start(InteractableDownloader downloader, string url, bool withJson = false, string version = "1.0.0")
    {
        var outcome = new Outcome();
        MainDispatcher.StartSafeCoroutine(downloader.DownloadInteractable(url, (record, response) => outcome.Answers.Add((record, response)), withJson, version));
        return outcome;
    }

    /// <summary>Downloads and steps frames until the answer came, then a few more to show it came once.</summary>
    public Outcome Download(InteractableDownloader downloader, string url, bool withJson = false, string version = "1.0.0")
    {
        var outcome = Start(downloader, url, withJson, version);
        StepUntil(() => outcome.Answered);
        Step(3);
        return outcome;
    }

    public void Run(IEnumerator routine) => MainDispatcher.StartSafeCoroutine(routine);

    /// <summary>
    /// Steps frames until <paramref name="done"/> holds. With <paramref name="clockStopped"/> the frames
    /// last no time, so a timed wait cannot run out however long the network takes.
    /// </summary>
    public void StepUntil(Func<bool> done, bool clockStopped = false)
    {
        var giveUp = DateTime.UtcNow.AddSeconds(30);
        double frameDelta = host.FrameDelta;
        if (clockStopped)
            host.FrameDelta = 0;
        try
        {
            while (!done())
            {
                if (DateTime.UtcNow > giveUp)
                    throw new TimeoutException("no answer within 30 seconds of frames");
                host.Step();
                Thread.Sleep(1);
            }
        }
        finally
        {
            host.FrameDelta = frameDelta;
        }
    }

    public void Dispose()
    {
        logListener.Dispose();
        Host.Dispose();
        host.Dispose();
        Directory.Delete(Scratch, recursive: true);
    }
}
