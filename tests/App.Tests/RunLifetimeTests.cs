using System.Diagnostics;
using System.Text;

namespace App.Tests;

/// <summary>A headless run from start to end as a process: where it keeps its files, how a signal ends it, what it cleans up.</summary>
public sealed class RunLifetimeTests : IDisposable
{
    const string ContentFolderPattern = "korvane-content-*";
    readonly ChildFolders folders = new();

    public void Dispose() => folders.Dispose();

    [Fact]
    public void A_run_keeps_its_data_in_the_folder_it_is_given_and_none_in_the_users_data_home()
    {
        string userHome = Path.Combine(folders.Temp, "home");
        folders.Variables["HOME"] = userHome;
        folders.Variables["XDG_DATA_HOME"] = Path.Combine(userHome, ".local", "share");

        var run = Finish(AppProcess.StartHeadless(folders, "--headless", "--frames", "3"));

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(Path.Combine(folders.Data, "prefs.json")), run.ToString());
        if (Directory.Exists(userHome))
            Assert.Fail($"the run wrote into the user's home: {string.Join(", ", Directory.EnumerateFileSystemEntries(userHome, "*", SearchOption.AllDirectories))}");
    }

    // SIGINT (Ctrl+C) takes the same path; it is not sent here because a child of a background job
    // inherits it ignored, as POSIX has it, and so would never see it.
    [Fact]
    public async Task SIGTERM_quits_the_running_app_cleanly()
    {
        string script = Path.Combine(folders.Temp, "steps.txt");
        File.WriteAllLines(script, ["wait-live", "frames 100000000"]);
        var app = AppProcess.StartHeadless(folders, "--headless", "--drive", script);
        var stdout = ReadUntil(app, "drive: frames 100000000", out var running);
        var stderr = app.StandardError.ReadToEndAsync();
        // Not a speed check: only the point at which the test gives up on a run that never got going.
        bool reached = await running.WaitAsync(TimeSpan.FromMinutes(2));
        if (!reached) Assert.Fail($"the app ended before its long wait:\n{await stdout}\n{await stderr}");
        Assert.NotEmpty(Directory.GetDirectories(folders.Temp, ContentFolderPattern));

        Terminate(app.Id);
        var run = AppProcess.Finish(app, stdout, stderr);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Empty(Directory.GetDirectories(folders.Temp, ContentFolderPattern));
        // The quit notice saved the preferences.
        Assert.True(File.Exists(Path.Combine(folders.Data, "prefs.json")), run.ToString());
    }

    [Fact]
    public async Task A_second_launch_hands_its_link_to_the_running_app_and_exits()
    {
        string script = Path.Combine(folders.Temp, "steps.txt");
        File.WriteAllLines(script, ["wait-live", "frames 100000000"]);
        var app = AppProcess.StartHeadless(folders, "--headless", "--drive", script);
        var stdout = ReadUntil(app, "drive: frames 100000000", out var running);
        var stderr = app.StandardError.ReadToEndAsync();
        // Not a speed check: only the point at which the test gives up on a run that never got going.
        bool reached = await running.WaitAsync(TimeSpan.FromMinutes(2));
        if (!reached) Assert.Fail($"the app ended before its long wait:\n{await stdout}\n{await stderr}");

        var second = Finish(AppProcess.StartHeadless(folders, "--deep-link", "korvane://open?url=samples%2Fspinner"));

        Assert.True(second.ExitCode == 0, second.ToString());
        Assert.Equal("App: the running app opens the link.", second.Stdout.Trim());
        Assert.False(app.HasExited);
        Terminate(app.Id);
        var first = AppProcess.Finish(app, stdout, stderr);
        Assert.True(first.ExitCode == 0, first.ToString());
        Assert.False(File.Exists(Path.Combine(folders.Data, "ipc", "deep-link.sock")), "the channel outlived its app");
    }

    [Fact]
    public void A_start_removes_the_content_folders_that_killed_runs_left_and_keeps_those_of_living_runs()
    {
        string killed = Directory.CreateDirectory(Path.Combine(folders.Temp, "korvane-content-killed")).FullName;
        File.WriteAllText(Path.Combine(killed, ".in-use"), "");
        string living = Directory.CreateDirectory(Path.Combine(folders.Temp, "korvane-content-living")).FullName;
        string starting = Directory.CreateDirectory(Path.Combine(folders.Temp, "korvane-content-starting")).FullName;
        using (new FileStream(Path.Combine(living, ".in-use"), FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None))
        {
            var run = Finish(AppProcess.StartHeadless(folders, "--headless", "--frames", "3"));

            Assert.True(run.ExitCode == 0, run.ToString());
        }
        Assert.Equal([living, starting], Directory.GetDirectories(folders.Temp, ContentFolderPattern).Order());
    }

    [Fact]
    public void A_temporary_folder_that_is_missing_is_reported_instead_of_crashing_the_start()
    {
        folders.Variables["TMPDIR"] = Path.Combine(folders.Temp, "missing");

        var run = Finish(AppProcess.StartHeadless(folders, "--headless", "--frames", "3"));

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.StartsWith("App: The samples cannot be packed into the temporary folder ", run.Stderr);
    }

    static AppRun Finish(Process app) => AppProcess.Finish(app, app.StandardOutput.ReadToEndAsync(), app.StandardError.ReadToEndAsync());

    /// <summary>Collects the child's output; <paramref name="seen"/> turns true once a line equals <paramref name="marker"/>, false if the output ends first.</summary>
    static Task<string> ReadUntil(Process app, string marker, out Task<bool> seen)
    {
        var found = new TaskCompletionSource<bool>();
        seen = found.Task;
        return Task.Run(() =>
        {
            var text = new StringBuilder();
            while (app.StandardOutput.ReadLine() is { } line)
            {
                text.AppendLine(line);
                if (line == marker) found.TrySetResult(true);
            }
            found.TrySetResult(false);
            return text.ToString();
        });
    }

    static void Terminate(int processId)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill", ["-s", "TERM", processId.ToString()]) { UseShellExecute = false })!;
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }
}
