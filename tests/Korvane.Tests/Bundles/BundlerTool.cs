using Bundler.Launch;
using TestSupport;

namespace Korvane.Tests.Bundles;

/// <summary>The bundler as a creator runs it: started as a child process for each command.</summary>
public sealed class BundlerTool : IDisposable
{
    public static string RepositoryRoot { get; } = FindRepositoryRoot();
    public static string SamplesFolder => Path.Combine(RepositoryRoot, "samples");

    readonly string assembly = ChildProgram.Path("tools/bundler", "Bundler.dll");
    readonly Lazy<string> samplesContent;

    public BundlerTool() => samplesContent = new Lazy<string>(PackSamples);

    /// <summary>Every sample packed once for the whole run; tests read it and never change it.</summary>
    public string SamplesContent => samplesContent.Value;

    public void Dispose()
    {
        if (samplesContent.IsValueCreated)
            Directory.Delete(samplesContent.Value, recursive: true);
    }

    internal BundlerProcess.Result Pack(string contentRoot, params string[] sources) => BundlerProcess.Pack(contentRoot, sources, assembly);

    /// <summary>Packs every sample into a fresh content root and returns it.</summary>
    public string PackSamples()
    {
        string contentRoot = Directory.CreateTempSubdirectory("content").FullName;
        var result = Pack(contentRoot, [.. BundlerProcess.SampleFolders(SamplesFolder)]);
        if (result.ExitCode != 0)
            throw new InvalidOperationException($"packing the samples failed:\n{result.Errors}");
        return contentRoot;
    }

    static string FindRepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "Korvane.slnx")))
                return folder.FullName;
        throw new InvalidOperationException("The tests do not run inside the repository.");
    }
}

[CollectionDefinition(Name)]
public sealed class BundlerCollection : ICollectionFixture<BundlerTool>
{
    public const string Name = "bundler";
}
