using System.Diagnostics;

namespace App;

/// <summary>
/// The packed content the local server serves. The samples of the checkout are packed afresh at every
/// start into a folder of this run's own (so edits show at once and two runs never write over each other);
/// without samples, the checkout's prebuilt out/content is served.
/// </summary>
sealed class LocalContent : IDisposable
{
    const string BundlesFolder = "bundles";
    readonly bool ownsFolder;

    LocalContent(string root, bool ownsFolder)
    {
        Root = root;
        this.ownsFolder = ownsFolder;
    }

    /// <summary>The folder holding "bundles".</summary>
    public string Root { get; }

    /// <exception cref="StartupException">There is nothing to serve, or packing the samples failed.</exception>
    public static LocalContent Find(string? chosenFolder)
    {
        if (chosenFolder is not null)
            return Directory.Exists(Path.Combine(chosenFolder, BundlesFolder))
                ? new LocalContent(Path.GetFullPath(chosenFolder), ownsFolder: false)
                : throw new StartupException($"{chosenFolder} holds no packed content (no \"{BundlesFolder}\" folder in it).");
        string? checkout = Checkout.FindRoot();
        string? samples = checkout is null ? null : Path.Combine(checkout, "samples");
        if (samples is not null && Directory.EnumerateDirectories(samples).Any())
            return PackSamples(samples);
        string? prebuilt = checkout is null ? null : Path.Combine(checkout, "out", "content");
        if (prebuilt is not null && Directory.Exists(Path.Combine(prebuilt, BundlesFolder)))
            return new LocalContent(prebuilt, ownsFolder: false);
        throw new StartupException("No content to serve: run the app from its checkout (it packs samples/), or give --content-folder DIR.");
    }

    static LocalContent PackSamples(string samples)
    {
        string bundler = Path.Combine(AppContext.BaseDirectory, "Bundler.dll");
        if (!File.Exists(bundler))
            throw new StartupException($"The bundler is missing beside the app ({bundler}); build the app again.");
        string root = Directory.CreateTempSubdirectory("korvane-content-").FullName;
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string argument in new[] { bundler, "--out", root }.Concat(Directory.EnumerateDirectories(samples).Order(StringComparer.Ordinal)))
            start.ArgumentList.Add(argument);
        using var packing = Process.Start(start) ?? throw new StartupException("The bundler could not be started.");
        var errors = packing.StandardError.ReadToEndAsync();
        packing.StandardOutput.ReadToEnd();
        packing.WaitForExit();
        // A sample with a fault is reported and left out; the others are still served. Warnings are for its creator.
        foreach (string line in errors.Result.Split('\n').Where(line => line.StartsWith("error:", StringComparison.Ordinal)))
            Console.Error.WriteLine(line);
        if (!Directory.Exists(Path.Combine(root, BundlesFolder)))
        {
            Directory.Delete(root, recursive: true);
            throw new StartupException($"Packing {samples} gave no bundles (bundler exit code {packing.ExitCode}).");
        }
        return new LocalContent(root, ownsFolder: true);
    }

    public void Dispose()
    {
        if (!ownsFolder) return;
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>The app cannot start as asked; the message says why and what to do.</summary>
sealed class StartupException(string message) : Exception(message);
