using System.Diagnostics;
using FFMpegCore;

namespace Engine.Video;

/// <summary>
/// One ffmpeg or ffprobe child. Arguments go to it as a list, never through a shell; it is killed when
/// disposed, and every child still running is killed when this process exits.
/// </summary>
internal sealed class MediaProcess : IDisposable
{
    static readonly HashSet<MediaProcess> running = [];
    static readonly object gate = new();
    static bool exitHooked;

    // A run that ended left no child of its own behind; the exit hook stays, once per process.
    static MediaProcess() => ProcessState.Register(typeof(MediaProcess), KillAll);

    readonly Process process;
    readonly System.Text.StringBuilder errors = new();

    MediaProcess(Process process) => this.process = process;

    /// <summary>Starts ffmpeg (or ffprobe) with <paramref name="arguments"/>; its standard output is the data.</summary>
    public static MediaProcess Start(bool probe, IEnumerable<string> arguments)
    {
        string binary = probe ? GlobalFFOptions.GetFFProbeBinaryPath() : GlobalFFOptions.GetFFMpegBinaryPath();
        var info = new ProcessStartInfo(binary)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
            CreateNoWindow = true,
        };
        foreach (var argument in arguments) info.ArgumentList.Add(argument);
        var process = new Process { StartInfo = info };
        var child = new MediaProcess(process);
        process.ErrorDataReceived += (_, line) =>
        {
            if (line.Data is null) return;
            lock (child.errors)
                if (child.errors.Length < 4000) child.errors.AppendLine(line.Data);
        };
        try
        {
            process.Start();
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            process.Dispose();
            throw new IOException($"{Path.GetFileName(binary)} could not be started: {e.Message} (is ffmpeg installed?)", e);
        }
        process.BeginErrorReadLine();
        lock (gate)
        {
            running.Add(child);
            if (!exitHooked)
            {
                exitHooked = true;
                AppDomain.CurrentDomain.ProcessExit += (_, _) => KillAll();
            }
        }
        return child;
    }

    public Stream Output => process.StandardOutput.BaseStream;

    /// <summary>What the child wrote as errors, trimmed.</summary>
    public string Errors
    {
        get
        {
            lock (errors) return errors.ToString().Trim();
        }
    }

    /// <summary>Waits for the end of the child; false when it ran past <paramref name="limit"/> (it is then killed).</summary>
    public bool WaitForExit(TimeSpan limit)
    {
        if (process.WaitForExit(limit))
        {
            // The second wait lets the asynchronous error reader finish.
            process.WaitForExit();
            return true;
        }
        Kill();
        return false;
    }

    public int ExitCode => process.HasExited ? process.ExitCode : -1;

    public void Kill()
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException) { }
        catch (System.ComponentModel.Win32Exception) { }
    }

    public void Dispose()
    {
        Kill();
        lock (gate) running.Remove(this);
        process.Dispose();
    }

    static void KillAll()
    {
        MediaProcess[] all;
        lock (gate) all = [.. running];
        foreach (var child in all) child.Kill();
    }
}
