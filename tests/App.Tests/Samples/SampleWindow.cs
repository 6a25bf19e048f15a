using App.Tests.Feed;
using Bundler.Launch;
using TestSupport;

namespace App.Tests.Samples;

/// <summary>
/// One sample of samples/ run in a real window for a test: packed into a content root of its own, driven by
/// a list of steps, its screenshots kept in "NAME-window" beside the tests (emptied first) so they can be looked at.
/// </summary>
internal sealed class SampleWindow : IDisposable
{
    readonly string sample;
    readonly string folder;
    readonly string shots;

    public SampleWindow(string sample)
    {
        this.sample = sample;
        folder = Directory.CreateTempSubdirectory($"{sample}-window-").FullName;
        shots = Path.Combine(AppContext.BaseDirectory, $"{sample}-window");
        if (Directory.Exists(shots)) Directory.Delete(shots, recursive: true);
        Directory.CreateDirectory(shots);
    }

    public string Shot(string name) => Path.Combine(shots, name + ".png");

    /// <summary>Packs the sample with the bundler and runs the app on it through <paramref name="steps"/>.</summary>
    public AppRun Run(params string[] steps)
    {
        string content = Path.Combine(folder, "content");
        var packing = BundlerProcess.Pack(content, [Path.Combine(FeedWindowTests.RepositoryRoot(), "samples", sample)], ChildProgram.Path("tools/bundler", "Bundler.dll"));
        Assert.True(packing.ExitCode == 0, $"packing the {sample} sample failed:\n{packing.Errors}");
        string script = Path.Combine(folder, "steps.txt");
        File.WriteAllLines(script, steps);
        // What a sample shows a number of frames after a tap (sparks fading, a figure walking) moves in the app's
        // time; only a fixed frame time makes those frames the same moment on a busy machine.
        return AppProcess.RunOnDisplay("--content-folder", content, "--drive", script, "--fixed-frame-time");
    }

    public static int Channel(uint rgba, int shift) => (int)((rgba >> shift) & 0xFF);

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
