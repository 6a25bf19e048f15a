/*
 * Checks what a Lua script can do with the video player on its own object: listen to events,
 * prepare, seek, change speed and render mode, and open an address, within its memory limit.
 * Screen builds an object with a player and a script, the test calls the script's functions, and
 * RunUntil steps frames until the player reaches the wanted state. The clips come from a fixture
 * shared by the class, while the scene is made anew for each test.
 */
using Engine;
using Engine.Video;
using Korvane.Tests.Physics;

namespace Korvane.Tests.Media;

public sealed class VideoScriptTests(MediaClips clips) : IClassFixture<MediaClips>, IDisposable
{
    readonly PhysicsScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>Runs frames, with a little real time for the decoder each, until <paramref name="done"/>.</summary>
    void RunUntil(Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "the video did not get there in time");
            Thread.Sleep(4);
            scene.Steps(1);
        }
    }

    (LuaBehaviour script, VideoPlayer player) Screen(string code, byte[]? clip = null, Interactable? owner = null)
    {
        var screen = scene.Object("Screen", Vector3.zero, owner?.gameObject);
        var player = screen.AddComponent<VideoPlayer>();
        // Nothing plays until a script or a test asks for it. The player is added before the
        // script because some scripts read self.VideoPlayer in their top-level code.
        player.playOnAwake = false;
        player.renderMode = VideoRenderMode.APIOnly;
        player.clip = new VideoClip("numbers", "mp4", clip ?? clips.Clip);
        var script = scene.Script(screen, code);
        scene.Show(owner);
        return (script, player);
    }

    [Fact]
    public void Event_ids_start_at_one_are_never_reused_and_removed_handlers_are_not_called()
    {
        // Wire takes ids 1 to 4. Handler a is removed before it can run, removing the unknown id
        // 99 does nothing, and event number 7 still uses up an id though its handler is not
        // called. Event 0 fires once the video is prepared, 2 when it starts and 1 at its end.
        var (script, player) = Screen("""
            calls = {}
            local v = self.VideoPlayer
            function On(name) return function() calls[#calls + 1] = name end end
            function Wire()
              local a = v:AddVideoEvent(0, On("a"))
              local b = v:AddVideoEvent(0, On("b"))
              v:RemoveVideoEvent(a)
              v:RemoveVideoEvent(99)
              local c = v:AddVideoEvent(2, On("c"))
              local dead = v:AddVideoEvent(7, On("dead"))
              v:Prepare()
              return a, b, c, dead
            end
            function Calls() return table.concat(calls, ",") end
            function Play() self.VideoPlayer:Play() end
            function Clean() v:CleanAllKorvaneVideoEventHandlers() return v:AddVideoEvent(1, On("late")) end
            """);
        // Lua numbers may arrive as different .NET types, so they are converted before comparing.
        Assert.Equal([1L, 2L, 3L, 4L], script.CallFunction("Wire")!.Select(Convert.ToInt64));
        RunUntil(() => player.isPrepared);
        Assert.Equal("b", PhysicsScene.Call(script, "Calls"));
        PhysicsScene.Call(script, "Play");
        scene.Steps(1);
        Assert.Equal("b,c", PhysicsScene.Call(script, "Calls"));
        // Cleaning takes off b and c but does not reset the counter, so the next handler gets id 5
        // and not 1.
        Assert.Equal(5L, Convert.ToInt64(PhysicsScene.Call(script, "Clean")));
        // The video runs out here, which calls the handler added after the cleaning, once.
        RunUntil(() => !player.isPlaying);
        Assert.Equal("b,c,late", PhysicsScene.Call(script, "Calls"));
    }

    [Fact]
    public void Scripts_prepare_seek_and_set_speed_and_mode()
    {
        // The frame is set before Prepare and has to survive it. At the clip's 30 frames a second,
        // frame 12 is 12 / 30 = 0.4 s, and the later seek to 0.5 s lands on frame 15.
        var (script, player) = Screen("""
            local v = self.VideoPlayer
            function Go() v:SetPlaybackSpeed(2) v:SetRenderMode(2) v:SetFrame(12) v:Prepare() return v:GetPlaybackSpeed() end
            function State() return v:IsPrepared(), v:GetTime() end
            function Seek() v:SetTime(0.5) end
            """);
        Assert.Equal(2.0, Convert.ToDouble(PhysicsScene.Call(script, "Go")));
        // Screen set APIOnly, so this value can only come from the script's call.
        Assert.Equal(VideoRenderMode.RenderTexture, player.renderMode);
        RunUntil(() => player.isPrepared);
        var state = script.CallFunction("State")!;
        Assert.Equal(true, state[0]);
        Assert.Equal(0.4, Convert.ToDouble(state[1]), 3);
        PhysicsScene.Call(script, "Seek");
        RunUntil(() => player.frame == 15);
        // FrameOf reads the frame number out of the picture's first pixel, so this checks the
        // decoded image and not just the player's counter.
        Assert.Equal(15, MediaClips.FrameOf(player.texture!.GetPixels32()[0]));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("concat:/etc/hosts|/etc/passwd")]
    public void An_address_that_is_not_http_from_a_script_never_opens(string address)
    {
        var (script, player) = Screen($$"""function Open() self.VideoPlayer:SetClip("{{address}}") self.VideoPlayer:Play() end""");
        string? error = null;
        // Hooked up before the call, and no frame runs between the call and the checks, so the
        // error has to be raised while the script is still in its own call.
        player.errorReceived += (_, message) => error = message;
        PhysicsScene.Call(script, "Open");
        Assert.Contains("not an http or https address", error);
        Assert.False(player.isPrepared);
    }

    [Fact]
    public void A_video_past_the_scripts_memory_is_refused_and_the_other_interactable_plays_on()
    {
        // The second screen belongs to another interactable, so the refusal of the huge clip must
        // not touch its playback.
        var other = scene.NewInteractable("Other");
        var (greedy, huge) = Screen("function Go() self.VideoPlayer:Play() return 'asked' end", clips.Huge);
        var (_, calm) = Screen("function Go() self.VideoPlayer:Play() end", owner: other);
        string? error = null;
        huge.errorReceived += (_, message) => error = message;

        // The script still gets its return value: the refusal comes through errorReceived later
        // and does not break off the Lua call.
        Assert.Equal("asked", PhysicsScene.Call(greedy, "Go"));
        calm.Play();
        RunUntil(() => error is not null && calm.isPlaying);

        Assert.Contains("not enough memory", error);
        Assert.False(huge.isPrepared);
        // Nothing stays charged to the script's memory for the refused video.
        Assert.Equal(0, scene.Game.LuaState!.ExternalMemoryInUse);
        // The script can still be called after the refusal and may ask again.
        Assert.Equal("asked", PhysicsScene.Call(greedy, "Go"));
    }
}
