/*
 * Takes the video overlay through its lifetime: playing to the end, closing early, replaying or
 * looping, a touch hold, and being opened by a script. A test opens an overlay, then steps the
 * scene with short real sleeps until a condition holds, as playback needs real time as well as
 * frames. Watch and Closed write the closing events into the shared notices list, whose order and
 * length the tests compare. Dispose removes overlays that a test left open before the scene itself
 * goes.
 */
using Engine;
using Korvane.Tests.Physics;
using Korvane.Utilities;
using Korvane.Utilities.VideoPlayer;

namespace Korvane.Tests.Media;

public sealed class VideoOverlayTests(MediaClips clips) : IClassFixture<MediaClips>, IDisposable
{
    readonly PhysicsScene scene = new();
    readonly List<string> notices = [];

    public void Dispose()
    {
        foreach (var manager in Managers()) Engine.EngineObject.DestroyImmediate(manager.gameObject);
        scene.Dispose();
    }

    /// <summary>
    /// Gives an array taken at the time of the call, so Dispose can destroy objects while it walks
    /// the result, and a test polls it again to see the overlay gone.
    /// </summary>
    static VideoPlayerManager[] Managers() => SceneObject.FindObjectsOfType<VideoPlayerManager>();

    void Watch(VideoPlayerManager manager)
    {
        // This event is static and outlives the test, so its handler has to be a named method that
        // can be taken off again. The two handlers on the instance show that its listeners run in
        // the order they were added, after the static event.
        VideoPlayerManager.OnAnyClosed += Closed;
        manager.OnClosed += _ => notices.Add("closed");
        manager.OnClosed += _ => notices.Add("closed 2");
    }

    void Closed(VideoPlayerManager _)
    {
        notices.Add("any closed");
        // Unhooks on the first close, so later tests do not write here. A second close of the same
        // overlay would still show, because the two instance handlers stay and would lengthen the
        // list.
        VideoPlayerManager.OnAnyClosed -= Closed;
    }

    void RunUntil(Func<bool> done, double seconds = 20)
    {
        // The limit is wall-clock time, so a video that stalls fails the test with the notices so
        // far instead of hanging it.
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "not there in time; notices: " + string.Join(", ", notices));
            Thread.Sleep(4);
            scene.Steps(1);
        }
    }

    /// <summary>Real and game time together, for what the overlay does over a span (the clip is 1 s).</summary>
    void Run(float seconds)
    {
        for (float t = 0; t < seconds; t += PhysicsScene.Step)
        {
            Thread.Sleep(4);
            scene.Steps(1);
        }
    }

    [Fact]
    public void Auto_hide_closes_once_at_the_end_and_the_overlay_removes_itself()
    {
        var manager = VideoPlayerManager.OpenVideo(clips.Address, VideoCompleteBehaviour.AutoHide);
        Watch(manager);
        RunUntil(() => manager.videoPlayer.isPlaying);
        // One notice is enough to stop waiting: the static event and both instance handlers belong
        // to the same close, so the list must already hold three entries.
        RunUntil(() => notices.Count > 0);
        Assert.Equal(["any closed", "closed", "closed 2"], notices);
        RunUntil(() => Managers().Length == 0);
        // Counted again after the overlay has gone, which shows that its removal raises no second
        // close.
        Assert.Equal(3, notices.Count);
    }

    [Fact]
    public void Closing_during_the_appear_animation_never_starts_playback()
    {
        var manager = VideoPlayerManager.OpenVideo(clips.Address);
        Watch(manager);
        // Two frames leave the overlay still appearing, so Close comes before playback has begun.
        scene.Steps(2);
        manager.videoPlayerUI!.Close();
        Assert.False(manager.isPlaying);
        // A start that was already scheduled would come up during this span; checking right after
        // Close alone would miss it.
        Run(0.2f);
        Assert.False(manager.videoPlayer.isPlaying || manager.isPlaying);
        RunUntil(() => Managers().Length == 0);
        Assert.Equal(["any closed", "closed", "closed 2"], notices);
    }

    /// <summary>
    /// With None the video stops and the replay image shows; with Loop it plays again and the image
    /// stays hidden.
    /// </summary>
    [Theory]
    [InlineData(VideoCompleteBehaviour.None, false, true)]
    [InlineData(VideoCompleteBehaviour.Loop, true, false)]
    public void At_the_end_the_overlay_shows_replay_or_starts_again(VideoCompleteBehaviour behaviour, bool playing, bool replayShown)
    {
        var manager = VideoPlayerManager.OpenVideo(clips.Address, behaviour);
        RunUntil(() => manager.videoPlayer.isPlaying);
        bool ended = false;
        manager.videoPlayer.loopPointReached += _ => ended = true;
        RunUntil(() => ended);
        // Gives the overlay time to react to the end. It is well short of the 1 s clip, so a
        // looping video is not at its next end yet.
        Run(0.3f);
        // Starting again prepares the player anew, so "playing" counts from the request on.
        bool playingOrStarting = manager.videoPlayer.isPlaying || (!manager.videoPlayer.isPrepared && manager.isPlaying);
        Assert.Equal(playing, playingOrStarting);
        Assert.Equal(replayShown, manager.videoPlayerUI!.replayImageGroup!.gameObject.activeSelf);
    }

    [Fact]
    public void Holding_on_a_paused_video_plays_fast_until_the_finger_lifts()
    {
        var manager = VideoPlayerManager.OpenVideo(clips.Address);
        RunUntil(() => manager.videoPlayer.isPlaying);
        // Paused first, so the hold has to start playback itself as well as raise the speed to 2.
        manager.SetPlay(false);
        var controls = manager.videoPlayerControls!;
        var finger = new Touch(0) { beginTime = Engine.Time.unscaledTime, position = new Vector2(100, 100) };
        Run(0.6f);
        // The touch's time is moved on after the run, so the event carries a finger that has been
        // down for a while.
        finger.time = Engine.Time.unscaledTime;
        Events.InvokeEvent(EventName.TouchHold, finger);
        Assert.Equal((2f, true), (manager.videoPlayer.playbackSpeed, manager.isPlaying));
        Events.InvokeEvent(EventName.TouchEnd, finger);
        // Lifting the finger brings the speed back to 1 but does not restore the pause from before
        // the hold.
        Assert.Equal((1f, true), (manager.videoPlayer.playbackSpeed, manager.isPlaying));
        Assert.Empty(controls.concurrentInputs);
    }

    [Fact]
    public void A_scripts_video_hides_its_interactable_until_the_overlay_closes()
    {
        var script = scene.Script(scene.Object("Opener", Vector3.zero), $$"""
            function Open() _env:OpenVideo("{{clips.Address}}", 0, 1, 3, 1) end
            """);
        scene.Show();
        scene.Steps(1);
        PhysicsScene.Call(script, "Open");
        scene.Steps(2);
        Assert.False(scene.Game.gameObject.activeSelf);
        var manager = Assert.Single(Managers());
        // The numbers the script passed have to arrive as overlay settings: the start position, a
        // visible skip button and the aspect ratio.
        Assert.Equal(new Vector2(0f, 500f), manager.videoPlayerUI!.anchoredPositionStart);
        Assert.True(manager.videoPlayerUI.skipButton!.gameObject.activeSelf);
        Assert.Equal(Engine.Video.VideoAspectRatio.FitInside, manager.videoPlayer.aspectRatio);
        manager.videoPlayerUI.Close();
        scene.Steps(2);
        Assert.True(scene.Game.gameObject.activeSelf);
    }
}
