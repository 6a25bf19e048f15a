/*
 * Encodes small test videos with ffmpeg, which must be installed, and serves the first of them
 * over loopback HTTP. The constructor makes the clip, opens the listener and starts the accept
 * loop, so Address works as soon as it returns. Huge is encoded when first read and is only
 * offered as bytes. Dispose ends the loop and deletes the folder.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Korvane.Tests.Media;

/// <summary>
/// A 1 s numbered test clip (64x48, 30 fps, each frame a flat colour that spells its number) made with
/// ffmpeg in a folder of its own, and served over loopback HTTP for the overlay, which plays addresses.
/// </summary>
public sealed class MediaClips : IDisposable
{
    readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("korvane-media-tests-");
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();

    /// <summary>
    /// Null until Huge is first read. That read must come before Dispose, because Make writes into
    /// the folder Dispose deletes.
    /// </summary>
    byte[]? huge;

    public MediaClips()
    {
        // Red carries the frame number modulo 8 and green the number of eights, in steps of 32
        // from 16. Frame 13 has red 5 * 32 + 16 = 176 and green 48.
        Clip = Make("clip.mp4", "color=c=black:s=64x48:r=30:d=1,geq=r='mod(N\\,8)*32+16':g='floor(N/8)*32+16':b=128");
        listener.Start();
        // The listener asks for port 0, so the real port is known only after Start.
        Address = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/clip.mp4";
        _ = Task.Run(Serve);
    }

    public byte[] Clip { get; }

    /// <summary>Three black frames of the largest picture a video may have, 4096x4096; made on first use.</summary>
    public byte[] Huge => huge ??= Make("huge.mp4", "color=c=black:s=4096x4096:r=30:d=0.1", "-preset", "ultrafast");
    public string Address { get; }

    /// <summary>
    /// Reverses the colours of the clip: red 176 and green 48 give 5 + 8 * 1 = 13. Rounding absorbs
    /// coding errors of less than 16, half a step.
    /// </summary>
    public static int FrameOf(Engine.Color32 pixel) => (int)MathF.Round((pixel.r - 16) / 32f) + 8 * (int)MathF.Round((pixel.g - 16) / 32f);

    byte[] Make(string name, string source, params string[] options)
    {
        string file = Path.Combine(folder.FullName, name);
        var info = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true };
        foreach (var a in (string[])["-v", "error", "-y", "-f", "lavfi", "-i", source, .. options,
            "-c:v", "libx264", "-pix_fmt", "yuv420p", "-movflags", "+faststart", file])
            info.ArgumentList.Add(a);
        using (var ffmpeg = Process.Start(info)!)
        {
            // Reads the errors to the end before waiting, since ffmpeg would block on a full pipe
            // and never exit.
            string errors = ffmpeg.StandardError.ReadToEnd();
            ffmpeg.WaitForExit();
            if (ffmpeg.ExitCode != 0) throw new InvalidOperationException($"ffmpeg could not make {name}: " + errors);
        }
        return File.ReadAllBytes(file);
    }

    async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling or stopping the listener makes the accept throw, which is how the loop
            // ends.
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            // Each client gets its own task, so a slow download does not hold up the next
            // connection.
            _ = Task.Run(async () =>
            {
                using (client)
                {
                    try
                    {
                        var stream = client.GetStream();
                        // The request is read but not looked at: whatever is asked for, the answer
                        // is the whole clip. A player that hangs up early causes an IOException,
                        // which is ignored below.
                        _ = await stream.ReadAsync(new byte[8192]);
                        var head = Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: video/mp4\r\nContent-Length: {Clip.Length}\r\nConnection: close\r\n\r\n");
                        await stream.WriteAsync(head);
                        await stream.WriteAsync(Clip);
                    }
                    catch (IOException) { }
                }
            });
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        folder.Delete(recursive: true);
    }
}
