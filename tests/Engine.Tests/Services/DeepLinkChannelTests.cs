/*
 * Checks how a link passes from a later launch to the app already running on the same data folder,
 * through a Unix socket whose path is derived from that folder. Listen opens the running app's
 * end, and Send reports whether the link was delivered, refused or met no running app. A delivered
 * link waits until the host steps a frame; only then does the notice add it to the opened list.
 * Each test has its own temporary folder, host and list, so channels of different tests do not
 * meet.
 */
using System.Net.Sockets;
using Engine.Hosting;
using Engine.Services;

namespace Engine.Tests.Services;

/// <summary>A later launch's link handed over the data folder's channel to the app running with it.</summary>
public sealed class DeepLinkChannelTests : IDisposable
{
    readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("deep-link-channel-");
    readonly HeadlessHost host = new();
    readonly List<string> opened = [];

    public DeepLinkChannelTests() => DeepLinkNotice.Activated += opened.Add;

    public void Dispose()
    {
        host.Dispose();
        folder.Delete(recursive: true);
    }

    string Data => folder.FullName;

    /// <summary>The running app raises the notice on its next frame.</summary>
    void StepUntilOpened(int count)
    {
        // Gives up after 200 frames, about a second or more, without failing; the caller's own
        // assertion then shows which links are missing.
        for (int frame = 0; frame < 200 && opened.Count < count; frame++)
        {
            host.Step();
            Thread.Sleep(5);
        }
    }

    [Fact]
    public void A_link_reaches_the_running_app_as_a_notice_on_its_main_thread()
    {
        using var channel = DeepLinkChannel.Listen(Data);
        Assert.NotNull(channel);

        Assert.Equal(DeepLinkHandoff.Delivered, DeepLinkChannel.Send(Data, "korvane://open?url=a%2Fb"));
        Assert.Equal(DeepLinkHandoff.Delivered, DeepLinkChannel.Send(Data, "korvane://open?url=c%2Fd"));
        // Delivered means handed over, not opened: no frame has run yet, so no notice may have
        // been raised.
        Assert.Empty(opened);
        StepUntilOpened(2);

        // Links arrive in the order they were sent, with their percent escapes left as they were.
        Assert.Equal(["korvane://open?url=a%2Fb", "korvane://open?url=c%2Fd"], opened);
    }

    [Fact]
    public void Only_the_user_may_reach_the_channel()
    {
        if (OperatingSystem.IsWindows()) return; // the folder is private by its access list there
        using var channel = DeepLinkChannel.Listen(Data);

        string socket = DeepLinkChannel.SocketPath(Data);
        // The owner may read and write the socket and also enter its folder; group and others get
        // no permission on either.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(socket));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(socket)!));
    }

    [Fact]
    public void Without_a_running_app_the_launch_opens_the_link_itself_and_a_channel_left_behind_is_taken_over()
    {
        Assert.Equal(DeepLinkHandoff.NoRunningApp, DeepLinkChannel.Send(Data, "korvane://open?url=a%2Fb"));

        // What an app that crashed leaves: a file at the channel's place that nothing answers.
        string socket = DeepLinkChannel.SocketPath(Data);
        // No Listen has run in this test, so the socket's folder may not exist yet.
        Directory.CreateDirectory(Path.GetDirectoryName(socket)!);
        File.WriteAllText(socket, "");
        Assert.Equal(DeepLinkHandoff.NoRunningApp, DeepLinkChannel.Send(Data, "korvane://open?url=a%2Fb"));

        // Listen has to replace the leftover file; if it took the file for another app's channel,
        // it would return null.
        using var channel = DeepLinkChannel.Listen(Data);
        Assert.NotNull(channel);
        Assert.Equal(DeepLinkHandoff.Delivered, DeepLinkChannel.Send(Data, "korvane://open?url=a%2Fb"));
    }

    [Fact]
    public void A_second_app_leaves_the_channel_to_the_first_and_a_closed_channel_is_gone()
    {
        var first = DeepLinkChannel.Listen(Data);
        Assert.NotNull(first);
        using (var log = Log.Capture())
        {
            // The second Listen returns null rather than throwing, and must not disturb the first
            // channel, which the next Send still reaches.
            Assert.Null(DeepLinkChannel.Listen(Data));
            Assert.Contains(log.At(LogLevel.Warning), entry => entry.Message.StartsWith("Another app runs"));
        }
        Assert.Equal(DeepLinkHandoff.Delivered, DeepLinkChannel.Send(Data, "korvane://open?url=a%2Fb"));

        first.Dispose();

        // Closing removes the socket file too, so no leftover is there for the next launch to
        // meet.
        Assert.False(File.Exists(DeepLinkChannel.SocketPath(Data)));
        Assert.Equal(DeepLinkHandoff.NoRunningApp, DeepLinkChannel.Send(Data, "korvane://open?url=a%2Fb"));
    }

    [Fact]
    public void An_empty_or_oversized_link_is_refused_and_opens_nothing()
    {
        using var channel = DeepLinkChannel.Listen(Data);

        Assert.Equal(DeepLinkHandoff.Refused, DeepLinkChannel.Send(Data, ""));
        // Each 'a' is one byte in UTF-8, so this link is a single byte over the limit.
        Assert.Equal(DeepLinkHandoff.Refused, DeepLinkChannel.Send(Data, new string('a', DeepLinkChannel.MaxLinkBytes + 1)));
        // A sender that is not the app's own launch and ignores the limit.
        using (var sender = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
        {
            sender.Connect(new UnixDomainSocketEndPoint(DeepLinkChannel.SocketPath(Data)));
            // With Send bypassed, only the listening side can enforce the limit.
            sender.Send(new byte[DeepLinkChannel.MaxLinkBytes * 2]);
            var reply = new byte[1];
            // Bounds the wait for the answer, so a listener that stays silent fails the test
            // instead of hanging it.
            sender.ReceiveTimeout = 5000;
            Assert.Equal(1, sender.Receive(reply));
            // A refused link is answered with a single zero byte.
            Assert.Equal(0, reply[0]);
        }
        using var log = Log.Capture();
        host.Step(3);

        Assert.Empty(opened);
        Assert.Contains(log.At(LogLevel.Warning), entry => entry.Message.Contains("longer than"));
    }
}
