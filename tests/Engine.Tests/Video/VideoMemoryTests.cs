/*
 * Checks that decoded frames are charged to the Lua state that owns the player's scene tree, and
 * that the charge goes once the player lets go. Player builds a separate tree for each state, with
 * the video player on a child of the object that carries the state. RunUntil then steps the
 * headless host until a condition holds, and the tests read ExternalMemoryInUse.
 */
using Engine.Hosting;
using Engine.Lua;
using Engine.Video;

namespace Engine.Tests.Video;

/// <summary>The frames a player holds count against the memory of the scripts whose tree it is in.</summary>
public sealed class VideoMemoryTests(TestClips clips) : IClassFixture<TestClips>, IDisposable
{
    /// <summary>
    /// 8 MiB and 128 MiB. A 1024x1024 frame at 4 bytes a pixel takes 4 MiB, so eight of them, 32
    /// MiB, fit only the second.
    /// </summary>
    const long Small = 8L << 20, Roomy = 128L << 20;

    readonly HeadlessHost host = new();
    readonly List<LuaState> states = [];

    public void Dispose()
    {
        host.Dispose();
        foreach (var state in states) state.Dispose();
    }

    sealed class ScriptRoot : Behaviour, IScriptStateOwner
    {
        public LuaState? LuaState { get; set; }
    }

    (VideoPlayer player, LuaState state, List<string> errors) Player(string name, long memoryLimit, byte[] clip)
    {
        var state = new LuaState(LuaTypeRegistry.Empty, new LuaStateOptions { MemoryLimit = memoryLimit });
        states.Add(state);
        var root = new SceneObject(name);
        root.AddComponent<ScriptRoot>().LuaState = state;
        var screen = new SceneObject(name + " screen");
        screen.transform.SetParent(root.transform);
        var player = screen.AddComponent<VideoPlayer>();
        player.playOnAwake = false;
        player.renderMode = VideoRenderMode.APIOnly;
        player.clip = new VideoClip(name, "mp4", clip);
        var errors = new List<string>();
        player.errorReceived += (_, message) => errors.Add(message);
        return (player, state, errors);
    }

    void RunUntil(Func<bool> done)
    {
        // The limit is in real time, because decoding needs real time however many frames the host
        // steps.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "the players did not get there in time");
            Thread.Sleep(4);
            host.Step();
        }
    }

    [Fact]
    public void A_video_too_large_for_its_trees_memory_is_refused_while_another_tree_plays_on()
    {
        var (greedy, greedyState, greedyErrors) = Player("greedy", Small, clips.Large);
        var (other, otherState, otherErrors) = Player("other", Roomy, clips.Numbered);

        greedy.Play();
        other.Play();
        RunUntil(() => greedyErrors.Count > 0 && other.isPlaying);

        Assert.Contains("not enough memory", greedyErrors.Single());
        Assert.False(greedy.isPrepared);
        // A refused video must leave no partial charge behind.
        Assert.Equal(0, greedyState.ExternalMemoryInUse);
        Assert.Empty(otherErrors);
        Assert.True(otherState.ExternalMemoryInUse > 0);
        Assert.Equal(2L, greedyState.DoString("return 1 + 1", "after")[0]);
    }

    public static TheoryData<string> WaysToLetGo => new() { "stop", "destroy", "new clip" };

    [Theory, MemberData(nameof(WaysToLetGo))]
    public void A_player_gives_its_frames_memory_back_when_it_lets_go(string how)
    {
        var (player, state, errors) = Player("screen", Roomy, clips.Large);
        player.Play();
        RunUntil(() => player.isPrepared || errors.Count > 0);
        Assert.Empty(errors);
        // Eight frames of 4 MiB are 32 MiB, more than the clip's own three pictures would take.
        Assert.True(state.ExternalMemoryInUse >= 8L * 1024 * 1024 * 4);

        switch (how)
        {
            case "stop": player.Stop(); break;
            // Destroy gets one host step to take effect; the other two ways must release the
            // memory at once.
            case "destroy": EngineObject.Destroy(player.gameObject); host.Step(); break;
            default: player.clip = new VideoClip("next", "mp4", clips.Numbered); break;
        }

        Assert.Equal(0, state.ExternalMemoryInUse);
    }
}
