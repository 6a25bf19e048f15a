/*
 * Checks that textures, meshes and pixel copies made by a script are charged to its Lua state.
 * Scripts try to pass a limit of 128 MiB in one step or by many, and each must end in a Lua error
 * that leaves the state usable. Further tests check that states do not share a budget, that
 * dropped textures are given back, and that repeated refusals stay cheap.
 */
using Engine.Lua;
using Korvane.API;

namespace Korvane.Tests.Api;

/// <summary>What a script makes C# hold outside Lua counts against its memory limit, like its Lua memory.</summary>
public sealed class ScriptMemoryTests : IDisposable
{
    const long Limit = 128L << 20;
    readonly LuaState state = new(LuaConfig.Registry, new LuaStateOptions { MemoryLimit = Limit, InstructionBudget = 100_000_000 });

    public void Dispose() => state.Dispose();

    /// <summary>
    /// At 4 bytes a pixel the first texture alone needs 1 GiB. The others reach the limit by piling
    /// up 64 MiB textures, by growing tiny ones after creation, by copying about 4 million pixels
    /// into Lua, and by meshes that each hold 100,000 vertices.
    /// </summary>
    [Theory]
    [InlineData("Texture2D(16384, 16384, 4, false)", "larger than the limit")]
    [InlineData("local t = {} for i = 1, 100 do t[i] = Texture2D(4096, 4096, 4, false) end", "not enough memory")]
    [InlineData("local t = Texture2D(1, 1, 4, false) for i = 1, 100 do t:Reinitialize(4096, 4096) _G['k' .. i] = t t = Texture2D(1, 1, 4, false) end", "not enough memory")]
    [InlineData("local pixels = Texture2D(2048, 2048, 4, false):GetPixels()", "not enough memory")]
    [InlineData("local v = {} for i = 1, 100000 do v[i] = Vector3(i, 0, 0) end local meshes = {} for i = 1, 1000 do local m = Mesh() m.vertices = v meshes[i] = m end", "not enough memory")]
    public void Oversized_or_over_budget_textures_are_refused_and_the_state_carries_on(string script, string message)
    {
        var error = Assert.Throws<LuaScriptException>(() => state.DoString(script, "hostile"));

        Assert.Contains(message, error.Message);
        // The sum of both counters may exceed the limit by at most 64 MiB.
        Assert.True(state.MemoryInUse + state.ExternalMemoryInUse <= Limit + (64L << 20));
        Assert.Equal(2L, state.DoString("collectgarbage() return 1 + 1", "after")[0]);
    }

    [Fact]
    public void A_state_at_its_limit_leaves_every_other_state_its_own()
    {
        using var other = new LuaState(LuaConfig.Registry, new LuaStateOptions { MemoryLimit = Limit, InstructionBudget = 100_000_000 });
        state.DoString("held = Texture2D(4096, 4096, 4, false)", "first");
        // A second 64 MiB on top of the one held would fill all 128 MiB and leave nothing for
        // Lua's own memory.
        Assert.Throws<LuaScriptException>(() => state.DoString("more = Texture2D(4096, 4096, 4, false)", "greedy"));

        other.DoString("held = Texture2D(4096, 4096, 4, false)", "neighbour");

        // Equal figures also show that the refused texture left no charge behind.
        Assert.Equal(state.ExternalMemoryInUse, other.ExternalMemoryInUse);
    }

    [Fact]
    public void Textures_a_script_drops_give_their_memory_back()
    {
        // Ten textures of 64 MiB one after the other: only one is held at a time.
        state.DoString("for i = 1, 10 do local t = Texture2D(4096, 4096, 4, false) t = nil collectgarbage() end", "churn");

        // Ten textures together would take 640 MiB, so the loop above completes only if collected
        // ones are taken off the count.
        Assert.Equal("ok", state.DoString("collectgarbage() return 'ok'", "after")[0]);
    }

    [Fact]
    public void Asking_again_and_again_for_what_does_not_fit_is_refused_each_time_without_stalling()
    {
        var refused = state.DoString("""
            held = { Texture2D(4096, 4096, 4, false) }
            local refused = 0
            for i = 1, 100000 do
              if not pcall(Texture2D, 4096, 4096, 4, false) then refused = refused + 1 end
            end
            return refused
            """, "again");

        // One texture stays held throughout, so not a single attempt may succeed, and all 100,000
        // must fit in the instruction budget.
        Assert.Equal(100000L, refused[0]);
    }
}
