/*
 * Drives a HeadlessHost by hand and checks how it counts frames, publishes its loop and screen
 * size, runs posted work, reports logged errors and shuts down. The tests read statics such as
 * Time, Screen and FrameLoop.Current, which follow the live host, so a host is built before they
 * are read and disposed before the test ends.
 */
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Hosting;

public class HeadlessHostTests
{
    /// <summary>
    /// At 0.02 s a frame, 0.05 s gives two whole frames and one of 0.01 s, so 3, while 0.06 s gives
    /// three and no rest. Sixty frames of 1/60 s must not leave a rounding sliver that counts as a
    /// 61st.
    /// </summary>
    [Theory]
    [InlineData(0.02, 0.05, 3)]
    [InlineData(0.02, 0.06, 3)]
    [InlineData(0.1, 0.0, 0)]
    [InlineData(1.0 / 60, 1.0, 60)]
    public void Advance_runs_whole_frames_then_one_shorter_frame_for_the_rest(double frameDelta, double seconds, int frames)
    {
        using var host = new HeadlessHost { FrameDelta = frameDelta };

        host.Advance(seconds);

        Assert.Equal(frames, Time.frameCount);
        Assert.Equal(seconds, Time.realtimeSinceStartup, 5);
    }

    [Fact]
    public void A_host_makes_its_loop_current_and_reports_the_screen_size()
    {
        using (var host = new HeadlessHost(320, 200))
        {
            Assert.Same(host.Loop, FrameLoop.Current);
            Assert.Equal((320, 200), (Screen.width, Screen.height));
            host.SetScreenSize(640, 480);
            Assert.Equal((640, 480), (Screen.width, Screen.height));
            Assert.Throws<ArgumentOutOfRangeException>(() => host.SetScreenSize(0, 480));
        }
        Assert.Null(FrameLoop.Current);
    }

    [Fact]
    public void Disposing_sends_the_quit_notice_and_destroys_the_scene()
    {
        var host = new HeadlessHost();
        var obj = new SceneObject("obj");
        bool quitNoticed = false;
        host.Loop.Quitting += () => quitNoticed = true;

        host.Dispose();

        Assert.True(quitNoticed);
        Assert.True(host.Loop.IsQuitting);
        Assert.True(obj.IsDestroyed);
        Assert.Equal(0, host.Loop.Scene.rootCount);
    }

    [Fact]
    public async Task Work_posted_from_another_thread_runs_at_the_start_of_the_next_frame_even_after_a_failure()
    {
        using var host = new HeadlessHost();
        // The first piece of work throws and is logged as an error; without this capture the step
        // itself would throw.
        using var log = Log.Capture();
        var ran = new List<int>();
        await Task.Run(() =>
        {
            MainThreadQueue.Post(() => throw new InvalidOperationException("bad work"));
            MainThreadQueue.Post(() => ran.Add(Time.frameCount));
        });
        Assert.Empty(ran);

        host.Step();

        Assert.Equal([1], ran);
        Assert.Contains("bad work", Assert.Single(log.At(LogLevel.Error)).Message);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_error_logged_with_no_capture_fails_the_next_step_unless_the_host_runs_for_real(bool loggedErrorsFail)
    {
        var host = new HeadlessHost(loggedErrorsFail: loggedErrorsFail);
        MainThreadQueue.Post(() => Log.Error("nobody expected this"));

        var stepping = Record.Exception(() => host.Step());
        // Even after a step that threw, disposal is quiet: the error was already reported there
        // and is not raised twice.
        var disposing = Record.Exception(host.Dispose);

        Assert.Equal(loggedErrorsFail, stepping is UnexpectedErrorException);
        Assert.Null(disposing);
    }
}
