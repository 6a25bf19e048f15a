using System.Diagnostics;

namespace App.Tests;

sealed record AppRun(int ExitCode, string Stdout, string Stderr)
{
    public override string ToString() => $"exit code {ExitCode}\n--- stdout ---\n{Stdout}\n--- stderr ---\n{Stderr}";
}

/// <summary>
/// Runs the built app as a child process, so that a native crash in the window code fails one test
/// instead of taking the test runner down with it. Every child gets folders of its own (see
/// <see cref="ChildFolders"/>): it never reads or writes the user's own data.
/// </summary>
static class AppProcess
{
    /// <summary>The virtual screen the window tests run on; larger than the window in both directions.</summary>
    public const string XvfbScreen = "-screen 0 1280x1024x24";

    // Not a speed check: only the point at which a hung child is killed so the run can go on.
    static readonly TimeSpan HangLimit = TimeSpan.FromMinutes(3);

    static readonly Lazy<string> appDll = new(FindAppDll);
    static readonly Lazy<string> silentAudioConfig = new(WriteSilentAudioConfig);

    public static string? XvfbRun { get; } = FindOnPath("xvfb-run");

    /// <summary>
    /// xvfb-run's arguments for a fresh display. Its "-a" search for a free display number races when several
    /// runs start at once (parallel tests, or test runs side by side), so each run starts its search at a
    /// random number instead of always at 99 (above the numbers tests use for displays that must not exist).
    /// </summary>
    public static string[] XvfbArguments(string serverArguments) =>
        ["-a", "-n", Random.Shared.Next(10000, 30000).ToString(System.Globalization.CultureInfo.InvariantCulture), "-s", serverArguments];

    /// <summary>Runs the app on a display: a fresh virtual one when xvfb-run exists, else the current DISPLAY.</summary>
    public static AppRun RunOnDisplay(params string[] args) => RunOnDisplay(null, args);

    /// <summary>As <see cref="RunOnDisplay(string[])"/>, in the given folders (they stay for the caller to read).</summary>
    public static AppRun RunOnDisplay(ChildFolders? folders, params string[] args)
    {
        if (XvfbRun is not null)
            return Run(XvfbCommand(XvfbScreen, args), display: null, folders);
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            Assert.Fail("The window tests need a display: install xvfb (on Debian: apt-get install xvfb xauth, or run .ci/run) or set DISPLAY.");
        return Run(["dotnet", appDll.Value, .. args], display, folders);
    }


    /// <summary>Starts the app on a fresh virtual display of its own and returns while it runs (several can run side by side).</summary>
    public static Process StartOnDisplay(ChildFolders folders, params string[] args) => Start(XvfbCommand(XvfbScreen, args), display: null, folders);

    /// <summary>Runs the app directly with DISPLAY set to <paramref name="display"/>, or unset when null.</summary>
    public static AppRun RunWithDisplay(string? display, params string[] args) => Run(["dotnet", appDll.Value, .. args], display, null);

    /// <summary>Starts the app with no display (it must be told --headless) and returns while it runs.</summary>
    public static Process StartHeadless(ChildFolders folders, params string[] args) => Start(["dotnet", appDll.Value, .. args], display: null, folders);

    /// <summary>Waits for the child to end (killing it if it hangs) and collects what it wrote.</summary>
    public static AppRun Finish(Process process, Task<string> stdout, Task<string> stderr)
    {
        if (!process.WaitForExit(HangLimit))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail($"The app did not exit and was killed.\n--- stdout ---\n{stdout.Result}\n--- stderr ---\n{stderr.Result}");
        }
        return new AppRun(process.ExitCode, stdout.Result, stderr.Result);
    }

    static string[] XvfbCommand(string serverArguments, string[] args)
    {
        if (XvfbRun is null)
            Assert.Fail("xvfb-run is missing: install xvfb (on Debian: apt-get install xvfb xauth, or run .ci/run).");
        return [XvfbRun, .. XvfbArguments(serverArguments), "dotnet", appDll.Value, .. args];
    }

    static AppRun Run(string[] command, string? display, ChildFolders? folders)
    {
        using var own = folders is null ? new ChildFolders() : null;
        using var process = Start(command, display, folders ?? own!);
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        return Finish(process, stdout, stderr);
    }

    static Process Start(string[] command, string? display, ChildFolders folders)
    {
        // xvfb-run keeps its own files in the temporary folder and cleans them up after the app; only the
        // app is given the child's temporary folder.
        bool underXvfb = command[0] == XvfbRun;
        if (underXvfb)
        {
            int app = Array.IndexOf(command, "dotnet");
            command = [.. command[..app], "env", $"TMPDIR={folders.Temp}", .. command[app..]];
        }
        var start = new ProcessStartInfo(command[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (string argument in command[1..])
            start.ArgumentList.Add(argument);
        if (display is null)
            start.Environment.Remove("DISPLAY");
        else
            start.Environment["DISPLAY"] = display;
        // With no sound card, ALSA fills stderr with errors; a null sink keeps audio quiet and working.
        start.Environment["ALSA_CONFIG_PATH"] = silentAudioConfig.Value;
        folders.Apply(start, temporaryFolder: !underXvfb);
        var process = Process.Start(start)!;
        process.StandardInput.Close();
        return process;
    }

    // The test project references the app, so the build puts App.dll (with its runtime config and
    // native libraries) next to the tests; a plain build of the app is the fallback.
    static string FindAppDll()
    {
        string beside = Path.Combine(AppContext.BaseDirectory, "App.dll");
        if (File.Exists(beside) && File.Exists(Path.Combine(AppContext.BaseDirectory, "App.runtimeconfig.json")))
            return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Korvane.slnx")))
                continue;
            string bin = Path.Combine(dir.FullName, "app", "bin");
            var built = Directory.Exists(bin)
                ? Directory.EnumerateFiles(bin, "App.dll", SearchOption.AllDirectories).MaxBy(File.GetLastWriteTimeUtc)
                : null;
            if (built is not null)
                return built;
            break;
        }
        throw new FileNotFoundException($"App.dll is neither next to the tests ({AppContext.BaseDirectory}) nor under app/bin: build the app first (dotnet build app).");
    }

    static string WriteSilentAudioConfig()
    {
        // One shared file: every run writes the same line, so concurrent runs cannot disagree.
        string path = Path.Combine(Path.GetTempPath(), "app-tests-alsa-null.conf");
        File.WriteAllText(path, "pcm.!default { type null }\n");
        return path;
    }

    static string? FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, program))
            .FirstOrDefault(File.Exists);
}
