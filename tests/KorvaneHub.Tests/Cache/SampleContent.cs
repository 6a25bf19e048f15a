using System.Diagnostics;
using TestSupport;

namespace KorvaneHub.Tests.Cache;

/// <summary>The sample interactables packed by the bundler into a content folder, once per test class.</summary>
public sealed class SampleContent : IDisposable
{
    public SampleContent()
    {
        Root = Directory.CreateTempSubdirectory("hub-samples").FullName;
        var samples = Path.Combine(RepositoryRoot(), "samples");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in new[] { ChildProgram.Path("tools/bundler", "Bundler.dll"), "--out", Root })
            start.ArgumentList.Add(argument);
        foreach (var folder in Directory.GetDirectories(samples)) start.ArgumentList.Add(folder);
        using var bundler = Process.Start(start)!;
        var errors = bundler.StandardError.ReadToEndAsync();
        bundler.StandardOutput.ReadToEnd();
        bundler.WaitForExit();
        if (bundler.ExitCode != 0) throw new InvalidOperationException($"Packing the samples failed:\n{errors.Result}");
    }

    public string Root { get; }

    public void Dispose() => Directory.Delete(Root, recursive: true);

    static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "Korvane.slnx"))) return folder.FullName;
        throw new InvalidOperationException("The tests do not run inside the repository.");
    }
}
