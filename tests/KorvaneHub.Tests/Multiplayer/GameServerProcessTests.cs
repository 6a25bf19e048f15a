/*
 * Starts GameServer.dll as a child process and judges it by what it prints and which files it
 * leaves. Both tests go through RunUntilListening, which gathers the output, waits for the server
 * to listen or end, and stops it. Each run has a temporary data folder, passed in KORVANE_DATA_DIR
 * and deleted only after the process has ended.
 */
using System.Diagnostics;
using KorvaneHub.Tests.Cache;
using KorvaneHub.Tests.Support;
using TestSupport;

namespace KorvaneHub.Tests.Multiplayer;

/// <summary>The game server as its own program, started the way a person would from the command line.</summary>
public sealed class GameServerProcessTests(SampleContent samples) : IClassFixture<SampleContent>
{
    /// <summary>
    /// Limits two waits separately: for the server to listen or end, and for it to exit after being
    /// asked to stop.
    /// </summary>
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    [Fact]
    public void A_game_server_downloads_its_interactable_from_a_content_host_into_its_own_data_folder_and_listens()
    {
        using var backend = new Backend(samples.Root);
        var data = Directory.CreateTempSubdirectory("gameserver-data-");
        try
        {
            // Port 0 lets the system pick a free port, so the wait looks for the announcement only
            // up to the colon before the number.
            var (listening, output) = RunUntilListening(data.FullName,
                "--link", backend.Server.Addresses.ContentUrl + "bundles/samples/tokens", "--port", "0", "--match", "m9");

            Assert.True(listening, output);
            Assert.Contains("Match m9 is open", output);
            // Finding the file under this folder shows that the environment variable decided where
            // the download went.
            Assert.NotEmpty(Directory.EnumerateFiles(data.FullName, "tokens", SearchOption.AllDirectories));
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_game_server_for_an_interactable_without_network_templates_says_so_and_ends()
    {
        var data = Directory.CreateTempSubdirectory("gameserver-data-");
        try
        {
            // The bundle is read straight from the samples on disk, so this run needs no content
            // host.
            var (listening, output) = RunUntilListening(data.FullName,
                "--bundle", Path.Combine(samples.Root, "bundles", "samples", "spinner", "Android"), "--port", "0", "--match", "m1");

            Assert.False(listening);
            Assert.Contains("has no network templates, so it cannot run a match", output);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    /// <summary>Runs the server until it says it listens (then stops it) or ends; what it wrote, both streams.</summary>
    static (bool Listening, string Output) RunUntilListening(string dataFolder, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
        start.ArgumentList.Add(ChildProgram.Path("gameserver", "GameServer.dll"));
        foreach (var arg in args) start.ArgumentList.Add(arg);
        start.Environment["KORVANE_DATA_DIR"] = dataFolder;
        using var process = Process.Start(start)!;
        var lines = new List<string>();
        // The first result counts: after a server has listened, its later exit also tries to set
        // one and is ignored. Continuations run elsewhere, so the waiting code does not run inside
        // an output callback.
        var listening = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, line) =>
        {
            // A null line marks the end of the stream and is not output.
            if (line.Data is null) return;
            lock (lines) lines.Add(line.Data);
            if (line.Data.StartsWith("Listening on 127.0.0.1:", StringComparison.Ordinal)) listening.TrySetResult(true);
        };
        // Error lines join the same list, so a refusal is found whichever stream it is written to.
        process.ErrorDataReceived += (_, line) =>
        {
            if (line.Data is not null) lock (lines) lines.Add(line.Data);
        };
        // Exited is not raised without this, and a server that ends by itself would be noticed
        // only when the wait times out.
        process.EnableRaisingEvents = true;
        process.Exited += (_, _) => listening.TrySetResult(false);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        bool heard = listening.Task.WaitAsync(Patience).GetAwaiter().GetResult();
        // Closing its input is how the program that started it asks it to stop.
        process.StandardInput.Close();
        if (!process.WaitForExit(Patience)) process.Kill(entireProcessTree: true);
        // The wait with a time limit can return before the last output callbacks have run; this
        // one also waits for both streams to end, so the text is complete.
        process.WaitForExit();
        lock (lines) return (heard, string.Join("\n", lines));
    }
}
