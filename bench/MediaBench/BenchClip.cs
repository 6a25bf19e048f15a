using System.Diagnostics;

namespace MediaBench;

/// <summary>A 5 s 1280x720 30 fps H.264 clip (150 frames) made once per process with ffmpeg's test source, in a folder of its own that goes with the process.</summary>
static class BenchClip
{
    public const int Frames = 150;
    static readonly Lazy<string> path = new(Make);

    public static string Path => path.Value;

    static string Make()
    {
        string folder = Directory.CreateTempSubdirectory("korvane-mediabench-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Directory.Delete(folder, recursive: true);
        string file = System.IO.Path.Combine(folder, "clip720.mp4");
        Run("-v", "error", "-y", "-f", "lavfi", "-i", "testsrc2=size=1280x720:rate=30", "-t", "5",
            "-c:v", "libx264", "-pix_fmt", "yuv420p", file);
        return file;
    }

    /// <summary>Runs ffmpeg to its end; a failure stops the bench.</summary>
    public static void Run(params string[] arguments)
    {
        var info = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true };
        foreach (var argument in arguments) info.ArgumentList.Add(argument);
        using var ffmpeg = Process.Start(info)!;
        string errors = ffmpeg.StandardError.ReadToEnd();
        ffmpeg.WaitForExit();
        if (ffmpeg.ExitCode != 0) throw new InvalidOperationException("ffmpeg failed: " + errors);
    }
}
