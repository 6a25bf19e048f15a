/*
 * Asks ffprobe about a player's input and turns its JSON report into the figures that playback is
 * sized and timed by. Probe blocks until the child has ended, so the player runs it on a worker
 * task and picks up the result in a later update. It hands the text to Parse, which starts no
 * process and works on the string alone. Input refused by the checks here raises
 * InvalidDataException, and the player reports its message as the reason it cannot play.
 */
using System.Globalization;
using System.Text.Json;

namespace Engine.Video;

/// <summary>What the probe found in a video: its picture size and rate, its length and whether it has sound.</summary>
internal sealed record VideoInfo(int Width, int Height, double FrameRate, double Duration, long FrameCount, bool HasAudio)
{
    static readonly TimeSpan ProbeLimit = TimeSpan.FromSeconds(20);

    /// <exception cref="InvalidDataException">The input is not a video that can be played, or the probe failed.</exception>
    public static VideoInfo Probe(VideoInput input)
    {
        using var probe = MediaProcess.Start(probe: true,
            ["-v", "error", .. input.OpenOptions(), "-print_format", "json", "-show_format", "-show_streams", input.Target]);
        // Read on another task while this one waits: a child that fills its output pipe with
        // nobody reading would block and never exit.
        var read = Task.Run(() => new StreamReader(probe.Output).ReadToEnd());
        if (!probe.WaitForExit(ProbeLimit)) throw new InvalidDataException("the video did not answer in time");
        string json = read.Result;
        if (probe.ExitCode != 0) throw new InvalidDataException(FirstLine(probe.Errors) ?? "the video cannot be opened");
        return Parse(json);
    }

    internal static VideoInfo Parse(string json)
    {
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        JsonElement? video = null;
        bool audio = false;
        if (root.TryGetProperty("streams", out var streams))
            foreach (var stream in streams.EnumerateArray())
            {
                string? type = stream.TryGetProperty("codec_type", out var t) ? t.GetString() : null;
                // The first real video stream wins; cover art, which is also listed as video, is
                // passed over.
                if (type == "video" && video is null && !IsPicture(stream)) video = stream;
                audio |= type == "audio";
            }
        if (video is not { } v) throw new InvalidDataException("the file holds no video stream");
        int width = v.TryGetProperty("width", out var w) ? w.GetInt32() : 0;
        int height = v.TryGetProperty("height", out var h) ? h.GetInt32() : 0;
        if (width <= 0 || height <= 0 || width > 8192 || height > 8192) throw new InvalidDataException($"a picture of {width}x{height} cannot be played");
        // Several frames are kept decoded at once, each as large as a texture may be at most.
        if ((long)width * height > Rendering.TextureLimits.MaxPixels)
            throw new InvalidDataException($"a picture of {width}x{height} is larger than the limit of {Rendering.TextureLimits.MaxPixels} pixels");
        // An average of "0/0" comes back as 0, so the other rate is tried.
        double rate = Rate(v, "avg_frame_rate") is > 0 and var average ? average : Rate(v, "r_frame_rate");
        // Written as a negation so that NaN also falls back to 30.
        if (!(rate > 0 && rate <= 1000)) rate = 30;
        double duration = Number(v, "duration") ?? (root.TryGetProperty("format", out var format) ? Number(format, "duration") : null) ?? 0;
        // Without a stated count, 10 seconds at 25 frames a second gives 250. An unknown duration
        // gives 0, which the player takes as length unknown: it then neither clamps seeks at the
        // end nor checks for an early stop.
        long frames = Number(v, "nb_frames") is { } n && n > 0 ? (long)n : (long)Math.Round(duration * rate);
        return new VideoInfo(width, height, rate, duration, frames, audio);
    }

    static bool IsPicture(JsonElement stream) =>
        stream.TryGetProperty("disposition", out var d) && d.TryGetProperty("attached_pic", out var p) && p.GetInt32() == 1;

    /// <summary>
    /// Rates come as fractions: "30000/1001" gives about 29.97. A missing, malformed or
    /// zero-divisor value gives 0.
    /// </summary>
    static double Rate(JsonElement stream, string key)
    {
        if (!stream.TryGetProperty(key, out var value) || value.GetString() is not { } text) return 0;
        var parts = text.Split('/');
        return parts.Length == 2 && double.TryParse(parts[0], CultureInfo.InvariantCulture, out double a)
            && double.TryParse(parts[1], CultureInfo.InvariantCulture, out double b) && b != 0 ? a / b : 0;
    }

    static double? Number(JsonElement element, string key) =>
        element.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String
            && double.TryParse(value.GetString(), CultureInfo.InvariantCulture, out double number) ? number : null;

    /// <summary>
    /// Null when there is no text, so the caller's general message is used.
    /// </summary>
    static string? FirstLine(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
}
