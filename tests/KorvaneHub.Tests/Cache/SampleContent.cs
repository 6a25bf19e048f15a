/*
 * Runs the bundler as a child process over the repository's samples folder and keeps the result in
 * a new temporary directory until the test class is done.
 */
using Bundler.Launch;
using TestSupport;

namespace KorvaneHub.Tests.Cache;

/// <summary>The sample interactables packed by the bundler into a content folder, once per test class.</summary>
public sealed class SampleContent : IDisposable
{
    public SampleContent()
    {
        Root = Directory.CreateTempSubdirectory("hub-samples").FullName;
        var packing = BundlerProcess.Pack(Root, BundlerProcess.SampleFolders(Path.Combine(RepositoryRoot(), "samples")),
            ChildProgram.Path("tools/bundler", "Bundler.dll"));
        // Stops here with the bundler's own error text; otherwise each test would fail later on a
        // missing bundle.
        if (packing.ExitCode != 0) throw new InvalidOperationException($"Packing the samples failed:\n{packing.Errors}");
    }

    public string Root { get; }

    public void Dispose() => Directory.Delete(Root, recursive: true);

    static string RepositoryRoot()
    {
        // Climbs from the test binaries' folder towards the drive root until a folder holds
        // Korvane.slnx; Parent is null above the root, which ends the loop.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "Korvane.slnx"))) return folder.FullName;
        throw new InvalidOperationException("The tests do not run inside the repository.");
    }
}
