using System.Net.Sockets;
using System.Text;

namespace Engine.Services;

/// <summary>What became of a link a launch tried to hand to the app already running.</summary>
public enum DeepLinkHandoff
{
    /// <summary>No app runs for this data folder; the launch opens the link itself.</summary>
    NoRunningApp,
    /// <summary>The running app took the link and opens it.</summary>
    Delivered,
    /// <summary>The running app would not take it (too long).</summary>
    Refused,
}

/// <summary>
/// The local channel over which a later launch hands its link to the app already running: a Unix domain
/// socket in the data folder, inside a folder only the user may enter and itself readable and writable by
/// the user alone, so no other account can push links into the app. The running app raises
/// <see cref="DeepLinkNotice"/> on its main thread for each link it receives.
/// </summary>
public sealed class DeepLinkChannel : IDisposable
{
    public const string FolderName = "ipc", SocketName = "deep-link.sock";
    /// <summary>Longer texts are no link anyone meant to open.</summary>
    public const int MaxLinkBytes = 8192;
    const byte Accepted = 1, Rejected = 0;
    static readonly TimeSpan ReplyWait = TimeSpan.FromSeconds(5);

    readonly Socket listener;
    readonly string path;
    readonly CancellationTokenSource stop = new();

    DeepLinkChannel(Socket listener, string path)
    {
        this.listener = listener;
        this.path = path;
        _ = Task.Run(AcceptLoop);
    }

    public static string SocketPath(string dataFolder) => Path.Combine(dataFolder, FolderName, SocketName);

    /// <summary>
    /// Starts taking links for the app of <paramref name="dataFolder"/>. None when another app holds the
    /// channel already, or when the channel cannot be opened here (logged: later launches then open their
    /// links in an app of their own).
    /// </summary>
    public static DeepLinkChannel? Listen(string dataFolder)
    {
        string path = SocketPath(dataFolder);
        try
        {
            CreatePrivateFolder(Path.GetDirectoryName(path)!);
            if (File.Exists(path))
            {
                if (IsAnswered(path))
                {
                    Log.Warning("Another app runs with this data folder and takes the links of later launches.");
                    return null;
                }
                File.Delete(path); // left by an app that ended without closing it
            }
            var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            try
            {
                socket.Bind(new UnixDomainSocketEndPoint(path));
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                socket.Listen(4);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
            return new DeepLinkChannel(socket, path);
        }
        catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning($"Links of later launches cannot reach this app ({path}): {e.Message}");
            return null;
        }
    }

    /// <summary>Hands <paramref name="link"/> to the app running with <paramref name="dataFolder"/>, if one does.</summary>
    public static DeepLinkHandoff Send(string dataFolder, string link)
    {
        string path = SocketPath(dataFolder);
        if (!File.Exists(path)) return DeepLinkHandoff.NoRunningApp;
        byte[] bytes = Encoding.UTF8.GetBytes(link);
        if (bytes.Length == 0 || bytes.Length > MaxLinkBytes) return DeepLinkHandoff.Refused;
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Connect(new UnixDomainSocketEndPoint(path));
        }
        catch (SocketException)
        {
            return DeepLinkHandoff.NoRunningApp; // a channel left behind by an app that has ended
        }
        try
        {
            socket.ReceiveTimeout = (int)ReplyWait.TotalMilliseconds;
            socket.Send(bytes);
            socket.Shutdown(SocketShutdown.Send);
            var reply = new byte[1];
            return socket.Receive(reply) == 1 && reply[0] == Accepted ? DeepLinkHandoff.Delivered : DeepLinkHandoff.Refused;
        }
        catch (SocketException)
        {
            return DeepLinkHandoff.Refused;
        }
    }

    static void CreatePrivateFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder); // the user's local application data is private to the user already
            return;
        }
        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        Directory.CreateDirectory(folder, ownerOnly);
        File.SetUnixFileMode(folder, ownerOnly);
    }

    static bool IsAnswered(string path)
    {
        using var probe = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            probe.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            Socket client;
            try
            {
                client = await listener.AcceptAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            _ = Task.Run(() => Receive(client));
        }
    }

    async Task Receive(Socket client)
    {
        using (client)
        using (var timeout = CancellationTokenSource.CreateLinkedTokenSource(stop.Token))
        {
            timeout.CancelAfter(ReplyWait);
            try
            {
                var buffer = new byte[MaxLinkBytes + 1];
                int length = 0, read;
                while (length < buffer.Length && (read = await client.ReceiveAsync(buffer.AsMemory(length), SocketFlags.None, timeout.Token)) > 0)
                    length += read;
                if (length == 0) return; // a probe of a starting app, not a link
                bool fits = length <= MaxLinkBytes;
                if (fits)
                {
                    string link = Encoding.UTF8.GetString(buffer, 0, length);
                    MainThreadQueue.Post(() => DeepLinkNotice.Raise(link));
                }
                else
                {
                    MainThreadQueue.Post(() => Log.Warning($"A later launch handed over a link longer than {MaxLinkBytes} bytes; it was not opened."));
                }
                await client.SendAsync(new[] { fits ? Accepted : Rejected }, SocketFlags.None, timeout.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                // The sender gave up or the app is closing; the sender learns it from the missing reply.
            }
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Dispose();
        try { File.Delete(path); }
        catch (IOException) { }
    }
}
