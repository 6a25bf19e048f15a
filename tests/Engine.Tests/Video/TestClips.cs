using System.Diagnostics;

namespace Engine.Tests.Video;

/// <summary>
/// Small clips made once with ffmpeg's test sources in a folder of their own: 64x48 at 30 fps, 2 s
/// (60 frames), keyframes every 10 frames, each frame a flat colour that spells its number, so a test
/// reads the frame shown from any pixel.
/// </summary>
public sealed class TestClips : IDisposable
{
    public const int Frames = 60;
    readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("korvane-video-tests-");
    byte[]? large;

    public TestClips()
    {
        Numbered = Make("numbered.mp4", "-f", "lavfi", "-i",
            "color=c=black:s=64x48:r=30:d=2,geq=r='mod(N\\,8)*32+16':g='floor(N/8)*32+16':b=128",
            "-c:v", "libx264", "-pix_fmt", "yuv420p", "-g", "10");
        // The index first, as streamed files have it, so a file cut short still opens and plays its start.
        Streamable = Make("streamable.mp4", "-f", "lavfi", "-i",
            "color=c=black:s=64x48:r=30:d=2,geq=r='mod(N\\,8)*32+16':g='floor(N/8)*32+16':b=128",
            "-c:v", "libx264", "-pix_fmt", "yuv420p", "-g", "10", "-movflags", "+faststart");
        WithSound = Make("sound.mp4", "-f", "lavfi", "-i", "color=c=blue:s=32x32:r=30:d=1", "-f", "lavfi", "-i",
            "sine=frequency=440:duration=1", "-c:v", "libx264", "-pix_fmt", "yuv420p", "-c:a", "aac", "-shortest");
    }

    public byte[] Numbered { get; }

    /// <summary>Three black frames of 1024x1024, whose playback holds tens of megabytes of pixels; made on first use.</summary>
    public byte[] Large => large ??= Make("large.mp4", "-f", "lavfi", "-i", "color=c=black:s=1024x1024:r=30:d=0.1",
        "-c:v", "libx264", "-preset", "ultrafast", "-pix_fmt", "yuv420p");
    public byte[] Streamable { get; }
    public byte[] WithSound { get; }

    /// <summary>The frame number a pixel of a numbered clip spells.</summary>
    public static int FrameOf(Color32 pixel) => (int)MathF.Round((pixel.r - 16) / 32f) + 8 * (int)MathF.Round((pixel.g - 16) / 32f);

    byte[] Make(string name, params string[] arguments)
    {
        string file = Path.Combine(folder.FullName, name);
        var info = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true };
        foreach (var a in (string[])["-v", "error", "-y", .. arguments, file]) info.ArgumentList.Add(a);
        using var ffmpeg = Process.Start(info)!;
        string errors = ffmpeg.StandardError.ReadToEnd();
        ffmpeg.WaitForExit();
        if (ffmpeg.ExitCode != 0) throw new InvalidOperationException($"ffmpeg could not make {name}: {errors}");
        return File.ReadAllBytes(file);
    }

    public void Dispose() => folder.Delete(recursive: true);
}
