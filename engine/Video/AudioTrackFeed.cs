/*
 * Starts ffmpeg and a worker thread on construction, then passes sound from one to the mixer
 * through a ring of floats. Run copies the decoder's pipe output into the ring, and Read empties
 * it from the other end. Both hold the gate while they touch the ring and its counters, and each
 * Read wakes a worker waiting for room. Dispose must be called to stop the worker and the process.
 */
using System.Globalization;
using Engine.Audio;

namespace Engine.Video;

/// <summary>
/// A video's sound track from a start time, decoded by ffmpeg to 48 kHz float stereo on a worker
/// thread into a bounded buffer that the mixer reads; the worker waits while the buffer is full.
/// </summary>
internal sealed class AudioTrackFeed : IAudioFeed, IDisposable
{
    public const int Rate = 48000;
    const int BufferSeconds = 2;
    public const int BufferBytes = sizeof(float) * Rate * 2 * BufferSeconds;

    readonly float[] ring = new float[Rate * 2 * BufferSeconds];
    readonly object gate = new();
    readonly MediaProcess process;
    readonly Thread worker;
    volatile bool stopping;
    /// <summary>
    /// Index of the oldest unread float and how many are held; the next write goes to (head +
    /// count) modulo the ring length of 192000, so head 191999 with count 2 writes at index 1.
    /// </summary>
    int head, count;
    long framesRead;
    bool decoderDone;

    public AudioTrackFeed(VideoInput input, double startSeconds, bool loop)
    {
        process = MediaProcess.Start(probe: false,
        [
            "-nostdin", "-v", "error", .. input.OpenOptions(),
            .. (loop ? ["-stream_loop", "-1"] : Array.Empty<string>()),
            "-ss", Math.Max(startSeconds, 0).ToString("0.######", CultureInfo.InvariantCulture),
            "-i", input.Target, "-map", "0:a:0", "-vn", "-sn", "-dn",
            "-f", "f32le", "-ac", "2", "-ar", Rate.ToString(CultureInfo.InvariantCulture), "pipe:1",
        ]);
        worker = new Thread(Run) { IsBackground = true, Name = "video sound" };
        worker.Start();
    }

    public bool Ended
    {
        get
        {
            lock (gate) return decoderDone && count == 0;
        }
    }

    /// <summary>Stereo frames the mixer has taken so far: how far the sound has played.</summary>
    public long FramesRead
    {
        get
        {
            lock (gate) return framesRead;
        }
    }

    /// <summary>
    /// Returns the number of floats copied, which is less than asked, or 0, when the ring runs
    /// short; it does not wait for the decoder.
    /// </summary>
    public int Read(Span<float> interleaved)
    {
        lock (gate)
        {
            int n = Math.Min(interleaved.Length, count);
            framesRead += n / 2;
            for (int i = 0; i < n; i++) interleaved[i] = ring[(head + i) % ring.Length];
            head = (head + n) % ring.Length;
            count -= n;
            Monitor.PulseAll(gate);
            return n;
        }
    }

    void Run()
    {
        var bytes = new byte[16384];
        var output = process.Output;
        try
        {
            int got;
            while (!stopping && (got = output.Read(bytes, 0, bytes.Length)) > 0)
            {
                // A pipe read can stop inside a float: 4098 bytes need 2 more. The rest fits
                // because the buffer length is a multiple of 4.
                if (got % 4 != 0) got += ReadRest(output, bytes, got);
                int floats = got / 4;
                lock (gate)
                {
                    // Waiting for room releases the gate, so Read can get in and drain the ring.
                    for (int i = 0; i < floats; i++)
                    {
                        while (count == ring.Length && !stopping) Monitor.Wait(gate);
                        if (stopping) return;
                        ring[(head + count) % ring.Length] = BitConverter.ToSingle(bytes, i * 4);
                        count++;
                    }
                }
            }
        }
        catch (IOException) { }
        catch (ObjectDisposedException) { }
        finally
        {
            // Set on every way out of the loop; Ended still stays false until the remaining floats
            // are read.
            lock (gate) decoderDone = true;
        }
    }

    /// <summary>Completes a float cut by the pipe, so samples stay aligned.</summary>
    static int ReadRest(Stream output, byte[] bytes, int have)
    {
        int need = 4 - have % 4, read = 0;
        while (read < need)
        {
            int got = output.Read(bytes, have + read, need - read);
            if (got == 0) break;
            read += got;
        }
        return read;
    }

    public void Dispose()
    {
        // The flag goes up before the pulse so a woken worker sees it and returns.
        stopping = true;
        lock (gate) Monitor.PulseAll(gate);
        process.Dispose();
        worker.Join(TimeSpan.FromSeconds(5));
    }
}
