/*
 * Starts the child with a verb and its arguments, follows it by the lines it prints, and ends it
 * abruptly. A caller waits for a line that marks a known point and then kills the child there;
 * disposing kills one that still runs.
 */
using System.Diagnostics;
using TestSupport;

namespace Engine.Tests.Storage;

/// <summary>Runs a scenario of the EngineChild program in its own process, so it can be killed at will.</summary>
sealed class EngineChildProcess : IDisposable
{
    static readonly TimeSpan LineDeadline = TimeSpan.FromSeconds(60);
    readonly Process process;

    public EngineChildProcess(string verb, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ChildProgram.Path("tests/EngineChild", "EngineChild.dll"));
        start.ArgumentList.Add(verb);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        process = Process.Start(start)!;
    }

    /// <summary>Reads the child's output until a line equals <paramref name="line"/>.</summary>
    public void WaitForLine(string line)
    {
        while (true)
        {
            // A plain blocking read would hang on a silent child. The deadline starts anew with
            // each line, so it limits silence, not the total wait.
            var read = process.StandardOutput.ReadLineAsync();
            if (!read.Wait(LineDeadline))
                throw new TimeoutException($"The child printed no line within {LineDeadline} while we waited for \"{line}\".");
            // A null line means the output has closed; the child's error text is added to explain
            // why.
            if (read.Result is null)
                throw new InvalidOperationException($"The child ended before printing \"{line}\": {process.StandardError.ReadToEnd()}");
            if (read.Result == line) return;
        }
    }

    public void Kill()
    {
        process.Kill();
        // Waiting until the process is gone ensures it changes no more files while the caller
        // inspects what it left.
        process.WaitForExit();
    }

    public void Dispose()
    {
        if (!process.HasExited) Kill();
        process.Dispose();
    }
}
