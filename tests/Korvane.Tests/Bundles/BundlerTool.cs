using System.Diagnostics;
using Bundler.Launch;

namespace Korvane.Tests.Bundles;

/// <summary>
/// The bundler as a creator runs it: built once per test run from tools/bundler, then started as a
/// child process for each command.
/// </summary>
public sealed class BundlerTool : IDisposable
{
    public static string RepositoryRoot { get; } = FindRepositoryRoot();
    public static string SamplesFolder => Path.Combine(RepositoryRoot, "samples");

    readonly string output;
    readonly string assembly;
    readonly Lazy<string> samplesContent;

    public BundlerTool()
    {
        string project = Path.Combine(RepositoryRoot, "tools", "bundler", "Bundler.csproj");
        output = Directory.CreateTempSubdirectory("bundler-build").FullName;
        var build = Run("dotnet", ["build", project, "--nologo", "-v", "q", "--disable-build-servers", "-o", output]);
        if (build.ExitCode != 0)
            throw new InvalidOperationException($"building the bundler failed:\n{build.Output}\n{build.Errors}");
        assembly = Path.Combine(output, "Bundler.dll");
        samplesContent = new Lazy<string>(PackSamples);
    }

    /// <summary>Every sample packed once for the whole run; tests read it and never change it.</summary>
    public string SamplesContent => samplesContent.Value;

    public void Dispose()
    {
        Directory.Delete(output, recursive: true);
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

    static BundlerProcess.Result Run(string file, string[] arguments)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string argument in arguments)
            start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        return new BundlerProcess.Result(process.ExitCode, output.Result, errors.Result);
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
