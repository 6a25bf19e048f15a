using System.Diagnostics;

namespace Bundler.Launch;

/// <summary>
/// Runs the bundler as a child process, as a creator would from the command line. This one file is
/// compiled into every program that packs content (the app, and the tests that pack fixtures), so that
/// they all start the bundler the same way; it is not part of the bundler itself.
/// </summary>
static class BundlerProcess
{
    /// <summary>The bundler the build puts beside the program that runs this.</summary>
    public static string BesideThisProgram => Path.Combine(AppContext.BaseDirectory, "Bundler.dll");

    public sealed record Result(int ExitCode, string Output, string Errors)
    {
        /// <summary>The faults it reported, one per line ("error: ..."); warnings are for the interactable's creator.</summary>
        public IEnumerable<string> ErrorLines =>
            Errors.Split('\n').Select(line => line.TrimEnd('\r')).Where(line => line.StartsWith("error:", StringComparison.Ordinal));
    }

    /// <summary>The sample folders of a "samples" folder, in a fixed order.</summary>
    public static IReadOnlyList<string> SampleFolders(string samplesFolder) =>
        [.. Directory.EnumerateDirectories(samplesFolder).Order(StringComparer.Ordinal)];

    /// <summary>Packs each source folder under <paramref name="contentRoot"/> and waits for the bundler to end.</summary>
    /// <exception cref="FileNotFoundException">There is no bundler at <paramref name="bundler"/>.</exception>
    public static Result Pack(string contentRoot, IEnumerable<string> sources, string? bundler = null)
    {
        bundler ??= BesideThisProgram;
        if (!File.Exists(bundler))
            throw new FileNotFoundException($"The bundler is missing ({bundler}); build again.", bundler);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string argument in new[] { bundler, "--out", contentRoot }.Concat(sources))
            start.ArgumentList.Add(argument);
        using var packing = Process.Start(start) ?? throw new InvalidOperationException("The bundler could not be started.");
        var output = packing.StandardOutput.ReadToEndAsync();
        var errors = packing.StandardError.ReadToEndAsync();
        packing.WaitForExit();
        return new Result(packing.ExitCode, output.Result, errors.Result);
    }
}
