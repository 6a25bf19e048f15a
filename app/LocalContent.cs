using Bundler.Launch;

namespace App;

/// <summary>
/// The packed content the local server serves. The samples of the checkout are packed afresh at every
/// start into a folder of this run's own (so edits show at once and two runs never write over each other);
/// without samples, the checkout's prebuilt out/content is served.
/// </summary>
sealed class LocalContent : IDisposable
{
    const string BundlesFolder = "bundles";
    readonly RunFolder? ownFolder;

    LocalContent(string root, RunFolder? ownFolder)
    {
        Root = root;
        this.ownFolder = ownFolder;
    }

    /// <summary>The folder holding "bundles".</summary>
    public string Root { get; }

    /// <exception cref="StartupException">There is nothing to serve, or packing the samples failed.</exception>
    public static LocalContent Find(string? chosenFolder)
    {
        if (chosenFolder is not null)
            return Directory.Exists(Path.Combine(chosenFolder, BundlesFolder))
                ? new LocalContent(Path.GetFullPath(chosenFolder), null)
                : throw new StartupException($"{chosenFolder} holds no packed content (no \"{BundlesFolder}\" folder in it).");
        string? checkout = Checkout.FindRoot();
        string? samples = checkout is null ? null : Path.Combine(checkout, "samples");
        if (samples is not null && Directory.Exists(samples) && BundlerProcess.SampleFolders(samples).Count > 0)
            return PackSamples(samples);
        string? prebuilt = checkout is null ? null : Path.Combine(checkout, "out", "content");
        if (prebuilt is not null && Directory.Exists(Path.Combine(prebuilt, BundlesFolder)))
            return new LocalContent(prebuilt, null);
        throw new StartupException("No content to serve: run the app from its checkout (it packs samples/), or give --content-folder DIR.");
    }

    static LocalContent PackSamples(string samples)
    {
        RunFolder.RemoveAbandoned();
        RunFolder folder;
        try
        {
            folder = RunFolder.Create();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StartupException($"The samples cannot be packed into the temporary folder {Path.GetTempPath()}: {e.Message} (set TMPDIR to a folder that exists and can be written).");
        }
        try
        {
            var packing = BundlerProcess.Pack(folder.Path, BundlerProcess.SampleFolders(samples));
            // A sample with a fault is reported and left out; the others are still served.
            foreach (string line in packing.ErrorLines)
                Console.Error.WriteLine(line);
            if (!Directory.Exists(Path.Combine(folder.Path, BundlesFolder)))
                throw new StartupException($"Packing {samples} gave no bundles (bundler exit code {packing.ExitCode}).");
            return new LocalContent(folder.Path, folder);
        }
        catch (FileNotFoundException missing)
        {
            folder.Dispose();
            throw new StartupException($"{missing.Message} (the app runs the bundler from beside itself)");
        }
        catch
        {
            folder.Dispose();
            throw;
        }
    }

    public void Dispose() => ownFolder?.Dispose();
}

/// <summary>The app cannot start as asked; the message says why and what to do.</summary>
sealed class StartupException(string message) : Exception(message);
