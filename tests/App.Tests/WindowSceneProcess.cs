using System.Diagnostics;
using TestSupport;

namespace App.Tests;

/// <summary>Runs one scene of the window scenes' program as a child process under xvfb-run, in a folder of the test's own.</summary>
static class WindowSceneProcess
{
    public static AppRun Run(string folder, params string[] arguments)
    {
        if (AppProcess.XvfbRun is null)
            Assert.Fail("xvfb-run is missing: install xvfb (on Debian: apt-get install xvfb xauth, or run .ci/run).");
        var start = new ProcessStartInfo(AppProcess.XvfbRun!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder,
        };
        foreach (var argument in (string[])[.. AppProcess.XvfbArguments(AppProcess.XvfbScreen), "dotnet", ChildProgram.Path("tests/WindowScenes", "WindowScenes.dll"), .. arguments])
            start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        // Not a speed check: only the point at which a hung child is killed so the run can go on.
        if (!process.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"The window scene '{arguments[0]}' did not exit and was killed.");
        }
        return new AppRun(process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>The checkout the tests run from.</summary>
    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Korvane.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException($"No Korvane.slnx above {AppContext.BaseDirectory}.");
    }
}
