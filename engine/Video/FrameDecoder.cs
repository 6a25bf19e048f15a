using System.Collections.Concurrent;
using System.Globalization;

namespace Engine.Video;

/// <summary>One decoded picture: its frame number in the video and its pixels (bottom row first).</summary>
internal sealed record DecodedFrame(long Number, Color32[] Pixels);

/// <summary>
/// Decodes a video from a start time on a worker thread: ffmpeg seeks exactly (to the keyframe before,
/// then decodes and drops up to the time), sends 4:2:0 frames through its standard output, and the
/// worker turns them into pixels and queues them. The queue is bounded, so the worker waits while
/// playback is behind; the main thread takes frames without waiting. Disposing kills ffmpeg.
/// </summary>
internal sealed class FrameDecoder : IDisposable
{
    public const int Capacity = 6;

    readonly ConcurrentQueue<DecodedFrame> ready = new();
    readonly ConcurrentBag<Color32[]> spare = [];
    readonly SemaphoreSlim slots = new(Capacity, Capacity);
    readonly CancellationTokenSource stop = new();
    readonly MediaProcess process;
    readonly Thread worker;
    readonly VideoInfo info;
    readonly long firstFrame;

    public FrameDecoder(VideoInput input, VideoInfo info, long startFrame, bool loop)
    {
        this.info = info;
        firstFrame = Math.Max(startFrame, 0);
        double start = firstFrame / info.FrameRate;
        process = MediaProcess.Start(probe: false,
        [
            "-nostdin", "-v", "error", .. input.OpenOptions(),
            .. (loop ? ["-stream_loop", "-1"] : Array.Empty<string>()),
            // Half a frame early, so rounding never lands the seek on the frame after the one asked for.
            "-ss", Math.Max(start - 0.5 / info.FrameRate, 0).ToString("0.######", CultureInfo.InvariantCulture),
            "-i", input.Target,
            "-map", "0:v:0", "-an", "-sn", "-dn",
            "-vf", $"fps={info.FrameRate.ToString("0.######", CultureInfo.InvariantCulture)}",
            "-f", "rawvideo", "-pix_fmt", "yuv420p", "pipe:1",
        ]);
        worker = new Thread(Run) { IsBackground = true, Name = "video decode" };
        worker.Start();
    }

    /// <summary>Frames decoded so far (including those taken).</summary>
    public long Decoded { get; private set; }

    /// <summary>The decoder has sent its last frame (what is queued may still be taken).</summary>
    public bool Ended { get; private set; }

    /// <summary>Why decoding failed, or null; set before <see cref="Ended"/>.</summary>
    public string? Error { get; private set; }

    /// <summary>The first complaint of a decoder that still ended normally (a file cut short does), or null.</summary>
    public string? Complaint { get; private set; }

    public bool TryPeek(out DecodedFrame? frame) => ready.TryPeek(out frame);

    public bool TryTake(out DecodedFrame? frame)
    {
        if (!ready.TryDequeue(out frame)) return false;
        slots.Release();
        return true;
    }

    /// <summary>Hands pixels back for reuse once the texture no longer shows them.</summary>
    public void Recycle(Color32[] pixels)
    {
        if (pixels.Length == info.Width * info.Height) spare.Add(pixels);
    }

    void Run()
    {
        int size = YuvConverter.FrameBytes(info.Width, info.Height);
        // Two buffers: the next frame is read from the pipe while the one before is converted.
        byte[] reading = new byte[size], converting = new byte[size];
        var output = process.Output;
        long number = firstFrame;
        Task? conversion = null;
        try
        {
            while (!stop.IsCancellationRequested)
            {
                slots.Wait(stop.Token);
                bool got = ReadFully(output, reading);
                conversion?.Wait(stop.Token);
                if (!got) break;
                (reading, converting) = (converting, reading);
                var frame = converting;
                long frameNumber = number++;
                conversion = Task.Run(() => Queue(frame, frameNumber));
            }
            if (!stop.IsCancellationRequested)
            {
                process.WaitForExit(TimeSpan.FromSeconds(5));
                if (process.ExitCode != 0)
                    Error = FirstLine(process.Errors) ?? $"the video decoder stopped with code {process.ExitCode}";
                else if (Decoded == 0)
                    Error = "the video holds no pictures from that time on";
                else
                    Complaint = FirstLine(process.Errors);
            }
        }
        catch (OperationCanceledException) { }
        catch (IOException e) when (!stop.IsCancellationRequested)
        {
            Error = e.Message;
        }
        catch (ObjectDisposedException) { }
        finally
        {
            Ended = true;
        }
    }

    void Queue(byte[] frame, long frameNumber)
    {
        if (!spare.TryTake(out var pixels)) pixels = new Color32[info.Width * info.Height];
        YuvConverter.Convert(frame, info.Width, info.Height, pixels);
        ready.Enqueue(new DecodedFrame(frameNumber, pixels));
        Decoded++;
    }

    static bool ReadFully(Stream stream, byte[] buffer)
    {
        int at = 0;
        while (at < buffer.Length)
        {
            int got = stream.Read(buffer, at, buffer.Length - at);
            if (got == 0) return false;
            at += got;
        }
        return true;
    }

    static string? FirstLine(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();

    public void Dispose()
    {
        stop.Cancel();
        process.Dispose();
        worker.Join(TimeSpan.FromSeconds(5));
        stop.Dispose();
    }
}
