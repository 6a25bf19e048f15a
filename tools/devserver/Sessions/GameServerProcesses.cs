using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Korvane.DevServer.Sessions;

/// <summary>
/// Starts a game-server process for each interactable that has none when a connection is asked for (one
/// match per interactable), waits until it listens, registers it, and stops them all when the backend
/// stops. Requests for an interactable whose server is starting wait for that same start. A start that
/// fails (no program, no bundle, the process ends or says nothing in time) is answered with the reason and
/// forgotten, so that the next request tries again.
/// </summary>
public sealed partial class GameServerProcesses : IAsyncDisposable
{
    public static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(30);
    static readonly TimeSpan StopWait = TimeSpan.FromSeconds(3);

    readonly string? program;
    readonly string? bundlesRoot;
    readonly Func<string> backendUrl;
    readonly GameServers servers;
    readonly Action<string> log;
    readonly ConcurrentDictionary<string, Lazy<Task<GameServerEndpoint>>> starts = new(StringComparer.Ordinal);
    readonly ConcurrentBag<Running> running = [];
    readonly CancellationTokenSource stopping = new();
    int nextMatch;

    /// <param name="program">The game server (GameServer.dll); none: connection requests for unregistered interactables fail.</param>
    /// <param name="contentRoot">The bundler's output, whose bundles the servers load.</param>
    public GameServerProcesses(string? program, string? contentRoot, Func<string> backendUrl, GameServers servers, Action<string> log)
    {
        this.program = program;
        bundlesRoot = contentRoot is null ? null : Path.GetFullPath(Path.Combine(contentRoot, "bundles"));
        this.backendUrl = backendUrl;
        this.servers = servers;
        this.log = log;
    }

    /// <summary>The server's program beside the running one, when the build put it there.</summary>
    public static string? BesideThisProgram()
    {
        string beside = Path.Combine(AppContext.BaseDirectory, "GameServer.dll");
        return File.Exists(beside) ? beside : null;
    }

    /// <summary>The interactable's registered server, else one started now for it.</summary>
    /// <exception cref="GameServerStartException">No server could be started; the message says why.</exception>
    public async Task<GameServerEndpoint> For(string interactablePath)
    {
        if (servers.For(interactablePath) is { } registered) return registered;
        var start = starts.GetOrAdd(interactablePath, path => new Lazy<Task<GameServerEndpoint>>(() => Start(path)));
        try
        {
            return await start.Value.ConfigureAwait(false);
        }
        catch (GameServerStartException)
        {
            starts.TryRemove(new(interactablePath, start));
            throw;
        }
    }

    async Task<GameServerEndpoint> Start(string interactablePath)
    {
        if (program is null || !File.Exists(program))
            throw new GameServerStartException($"No game server program is set up{(program is null ? "" : $" ({program} does not exist)")}: build gameserver/.");
        string bundle = BundleOf(interactablePath);
        string matchId = "match-" + Interlocked.Increment(ref nextMatch).ToString(CultureInfo.InvariantCulture);
        var dataFolder = Directory.CreateTempSubdirectory("korvane-gameserver-");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string argument in new[] { program, "--bundle", bundle, "--port", "0", "--match", matchId, "--backend", backendUrl() })
            start.ArgumentList.Add(argument);
        // Each server keeps what it writes in a folder of its own, removed when it stops.
        start.Environment["KORVANE_DATA_DIR"] = dataFolder.FullName;
        Process process;
        try
        {
            process = Process.Start(start) ?? throw new GameServerStartException("The game server could not be started.");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            dataFolder.Delete(recursive: true);
            throw new GameServerStartException($"The game server could not be started: {e.Message}");
        }
        var server = new Running(interactablePath, process, dataFolder);
        running.Add(server);
        var listening = new TaskCompletionSource<(ushort Port, uint TickRate)>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, line) => OnOutput(server, line.Data, listening);
        process.ErrorDataReceived += (_, line) => OnError(server, line.Data);
        process.EnableRaisingEvents = true;
        process.Exited += (_, _) => OnExited(server, listening);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            var (port, tickRate) = await listening.Task.WaitAsync(StartLimit, stopping.Token).ConfigureAwait(false);
            var endpoint = new GameServerEndpoint("127.0.0.1", port, "", false, matchId, tickRate);
            servers.Register(interactablePath, endpoint);
            server.Endpoint = endpoint;
            return endpoint;
        }
        catch (Exception e) when (e is TimeoutException or OperationCanceledException)
        {
            await server.StopAsync().ConfigureAwait(false);
            throw new GameServerStartException(e is TimeoutException
                ? $"The game server for {interactablePath} did not start listening within {StartLimit.TotalSeconds:0} s."
                : "The backend is stopping.");
        }
    }

    /// <summary>The bundle file of "company/game", refused when either part could lead out of the content folder.</summary>
    string BundleOf(string interactablePath)
    {
        if (bundlesRoot is null) throw new GameServerStartException("The backend serves no content, so it has no interactable to run.");
        var parts = interactablePath.Split('/');
        if (parts.Length != 2 || !parts.All(IsPlainName)) throw new GameServerStartException($"\"{interactablePath}\" names no interactable.");
        string file = Path.GetFullPath(Path.Combine(bundlesRoot, parts[0], parts[1], "Android"));
        if (!file.StartsWith(bundlesRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(file))
            throw new GameServerStartException($"There is no interactable {interactablePath} to run.");
        return file;
    }

    static bool IsPlainName(string segment) =>
        segment.Length > 0 && segment is not ("." or "..") && segment.IndexOfAny(['\\', '/', ':', '\0']) < 0;

    void OnOutput(Running server, string? line, TaskCompletionSource<(ushort, uint)> listening)
    {
        if (line is null) return;
        server.Remember(line);
        log($"[{server.InteractablePath}] {line}");
        if (ListeningLine().Match(line) is { Success: true } found
            && ushort.TryParse(found.Groups[1].ValueSpan, NumberStyles.None, CultureInfo.InvariantCulture, out ushort port)
            && uint.TryParse(found.Groups[2].ValueSpan, NumberStyles.None, CultureInfo.InvariantCulture, out uint tickRate))
            listening.TrySetResult((port, tickRate));
    }

    void OnError(Running server, string? line)
    {
        if (line is null) return;
        server.Remember(line);
        log($"[{server.InteractablePath}] {line}");
    }

    void OnExited(Running server, TaskCompletionSource<(ushort, uint)> listening)
    {
        // The exit can be told before the last lines of its output are read, and those lines say why it ended.
        server.WaitForOutput();
        // A server that ended is no longer handed out; the next request starts another.
        log($"[{server.InteractablePath}] The game server ended (exit code {server.ExitCode}).");
        if (server.Endpoint is { } endpoint && servers.For(server.InteractablePath) == endpoint)
        {
            servers.Remove(server.InteractablePath);
            starts.TryRemove(server.InteractablePath, out _);
        }
        listening.TrySetException(new GameServerStartException(
            $"The game server for {server.InteractablePath} ended before it listened (exit code {server.ExitCode}): {server.LastLines()}"));
        server.DeleteDataFolder();
    }

    public async ValueTask DisposeAsync()
    {
        await stopping.CancelAsync().ConfigureAwait(false);
        await Task.WhenAll(running.Select(server => server.StopAsync())).ConfigureAwait(false);
        stopping.Dispose();
    }

    [GeneratedRegex(@"^Listening on 127\.0\.0\.1:(\d+) \(match .*, (\d+) ticks a second\)$")]
    private static partial Regex ListeningLine();

    /// <summary>One game-server process and what it said last, for the error when it fails.</summary>
    sealed class Running(string interactablePath, Process process, DirectoryInfo dataFolder)
    {
        const int KeptLines = 5;
        readonly Queue<string> lastLines = new();

        public string InteractablePath { get; } = interactablePath;

        public GameServerEndpoint? Endpoint { get; set; }

        public string ExitCode
        {
            get
            {
                try
                {
                    return process.ExitCode.ToString(CultureInfo.InvariantCulture);
                }
                catch (InvalidOperationException)
                {
                    return "unknown";
                }
            }
        }

        /// <summary>Returns once the ended process's output has all been read (at once when it was stopped and let go).</summary>
        public void WaitForOutput()
        {
            try
            {
                process.WaitForExit();
            }
            catch (InvalidOperationException)
            {
                // Stopping let go of it already; what it said was read before.
            }
        }

        public void Remember(string line)
        {
            lock (lastLines)
            {
                lastLines.Enqueue(line);
                while (lastLines.Count > KeptLines) lastLines.Dequeue();
            }
        }

        public string LastLines()
        {
            lock (lastLines) return lastLines.Count == 0 ? "it said nothing" : string.Join(" / ", lastLines);
        }

        /// <summary>Closing its input asks it to stop; one that does not stop in time is killed.</summary>
        public async Task StopAsync()
        {
            try
            {
                if (!process.HasExited)
                {
                    process.StandardInput.Close();
                    using var wait = new CancellationTokenSource(StopWait);
                    try
                    {
                        await process.WaitForExitAsync(wait.Token).ConfigureAwait(false);
                    }
                    catch (OperationCanceledException)
                    {
                        process.Kill(entireProcessTree: true);
                        await process.WaitForExitAsync().ConfigureAwait(false);
                    }
                }
            }
            catch (InvalidOperationException)
            {
                // It was never started or is gone already.
            }
            finally
            {
                process.Dispose();
                DeleteDataFolder();
            }
        }

        public void DeleteDataFolder()
        {
            try
            {
                if (dataFolder.Exists) dataFolder.Delete(recursive: true);
            }
            catch (IOException)
            {
                // A file still held open is left for the system's temporary-folder clean-up.
            }
            catch (UnauthorizedAccessException) { }
        }
    }
}

/// <summary>A game server could not be started; the message is for the user.</summary>
public sealed class GameServerStartException(string message) : Exception(message);
