using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Korvane;
using Korvane.Utilities;

namespace FeedBench;

/// <summary>The yardstick of a cold swipe: one sample bundle over loopback from the local content host, written to a file and read back.</summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 12)]
public class DownloadBench
{
    App.Services? services;
    readonly HttpClient http = new();
    string bundleUrl = "";
    string file = "";

    [GlobalSetup]
    public void StartServices()
    {
        services = App.Services.Start(new App.LaunchOptions());
        services.PointRuntimeAtThem();
        bundleUrl = Link.Combine(KorvaneSettings.BundlesPath, "samples", "spinner", "Android");
        file = Path.Combine(Path.GetTempPath(), $"feed-bench-download-{Environment.ProcessId}");
    }

    [GlobalCleanup]
    public void StopServices()
    {
        services?.Dispose();
        http.Dispose();
        File.Delete(file);
    }

    [Benchmark]
    public long Download()
    {
        File.WriteAllBytes(file, http.GetByteArrayAsync(bundleUrl).GetAwaiter().GetResult());
        return File.ReadAllBytes(file).LongLength;
    }
}
