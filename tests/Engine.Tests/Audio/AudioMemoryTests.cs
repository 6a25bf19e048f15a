/*
 * Runs Lua scripts that create, decode and destroy clips under a 4 MiB limit and checks the
 * state's external memory count. Scripts reach the engine through the Sounds class in a shared
 * registry, and its sample files are made once by the static constructor. Each test gets its own
 * LuaState, so counts start fresh.
 */
using Engine.Audio;
using Engine.Lua;

namespace Engine.Tests.Audio;

/// <summary>Sounds a script's call makes or decodes count against its memory limit, like its Lua memory.</summary>
public sealed class AudioMemoryTests : IDisposable
{
    const long Limit = 4L << 20;

    /// <summary>What scripts of these tests call: clips made or decoded inside their call.</summary>
    public static class Sounds
    {
        /// <summary>
        /// Filled before any script runs, and outside a script call, so the encoded bytes are not
        /// charged to a state.
        /// </summary>
        public static readonly Dictionary<string, byte[]> Files = [];

        public static AudioClip Silence(int frames, int channels) => AudioClip.Create("silence", frames, channels, 48000);

        public static AudioClip Decode(string format) => AudioDecoder.Decode("file", format, Files[format]);

        public static void Destroy(AudioClip clip) => EngineObject.DestroyImmediate(clip);
    }

    static readonly LuaTypeRegistry Registry = new([typeof(Sounds)]);
    readonly LuaState state = new(Registry, new LuaStateOptions { MemoryLimit = Limit });

    static AudioMemoryTests()
    {
        // Twelve seconds of stereo at 48 kHz: 4.6 MB once decoded.
        Sounds.Files["wav"] = AudioDecoderTests.Wav(new short[48000 * 2 * 12], channels: 2, rate: 48000);
        var folder = Directory.CreateTempSubdirectory("korvane-audio-");
        try
        {
            Sounds.Files["ogg"] = AudioDecoderTests.Encoded(folder.FullName, "ogg", "libvorbis", "anullsrc=r=48000:cl=stereo", "-t", "12");
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    public void Dispose() => state.Dispose();

    /// <summary>
    /// The first script fails on one 23 MB clip. The second adds 192,000 bytes at a time and keeps
    /// every clip in a table, so collection cannot help and the 22nd is refused at the latest.
    /// </summary>
    [Theory]
    [InlineData("Sounds.Silence(48000 * 60, 2)")]
    [InlineData("local t = {} for i = 1, 100 do t[i] = Sounds.Silence(48000, 1) end")]
    [InlineData("Sounds.Decode('wav')")]
    [InlineData("Sounds.Decode('ogg')")]
    public void Sounds_over_the_limit_are_refused_and_the_state_carries_on(string script)
    {
        var error = Assert.Throws<LuaScriptException>(() => state.DoString(script, "hostile"));

        Assert.Contains("not enough memory", error.Message);
        Assert.True(state.MemoryInUse + state.ExternalMemoryInUse <= Limit);
        // Shows that the state still runs code after the refusal.
        Assert.Equal(2L, state.DoString("collectgarbage() return 1 + 1", "after")[0]);
    }

    [Fact]
    public void A_destroyed_sound_gives_its_memory_back_at_once()
    {
        state.DoString("held = Sounds.Silence(48000 * 5, 2)", "make");
        // Four bytes per float, 48,000 samples a second, 5 seconds, 2 channels: 1,920,000 bytes.
        Assert.Equal(4L * 48000 * 5 * 2, state.ExternalMemoryInUse);

        // The global still refers to the clip, so the count can drop only through the destroy, not
        // through garbage collection.
        state.DoString("Sounds.Destroy(held)", "drop");

        Assert.Equal(0, state.ExternalMemoryInUse);
        // Each clip takes 1,536,000 bytes, so a third would not fit beside two others; twenty
        // succeed only if memory is returned along the way.
        state.DoString("for i = 1, 20 do local s = Sounds.Silence(48000 * 4, 2) Sounds.Destroy(s) end", "churn");
    }

    [Fact]
    public void Sounds_made_outside_a_script_count_against_no_state()
    {
        // This clip is far over the limit, but it is made by the test directly while no script is
        // running, so it is neither refused nor counted.
        var clip = Sounds.Silence(48000 * 60, 2);

        Assert.Equal(48000 * 60, clip.samples);
        Assert.Equal(0, state.ExternalMemoryInUse);
    }
}
