/*
 * Times the same Lua work by three routes, all driving one shared BenchObject. Setup loads
 * Scripts.Setup into a bridge state and an NLua state, builds a RawLua that loads it too, and
 * keeps function handles, so the loop benchmarks pay neither for loading nor for finding
 * functions. The property and method loops run inside Lua and cross into C# on each pass, while
 * the Update loops run in C# and enter Lua on each pass. The state benchmarks leave those
 * long-lived states alone and build and close their own.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Engine;
using Engine.Lua;

namespace LuaBench;

/// <summary>
/// Per call, on our bridge (the baseline of each category), on NLua and on a raw hand-written
/// binding with no safety at all (the floor): a script calling
/// obj:SetPosition(x, y, z), a script reading obj.position.x, C# calling a script's Update(dt),
/// and one whole state (created with its registrations, an object pushed, a tiny script, one
/// Update, closed). The Lua loop itself is part of each script call, as it would be in a game.
/// </summary>
[MemoryDiagnoser]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class LuaBridgeBench
{
    /// <summary>
    /// Setup uses this first, so building it stays out of the timings, and the states made in
    /// BridgeState share it. Scripts.Tiny calls Vector3(1, 2, 3), so Vector3 has to stay in the
    /// list.
    /// </summary>
    static readonly LuaTypeRegistry Registry = new([
        typeof(BenchObject), typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Quaternion),
        typeof(Color), typeof(Mathf), typeof(Rect), typeof(Bounds), typeof(Time)]);

    readonly BenchObject target = new();
    LuaState bridge = null!;
    LuaFunction bridgeSetPositions = null!;
    LuaFunction bridgePositionReads = null!;
    LuaFunction bridgeUpdate = null!;
    RawLua raw = null!;
    NLua.Lua nlua = null!;
    NLua.LuaFunction nluaSetPositions = null!;
    NLua.LuaFunction nluaPositionReads = null!;
    NLua.LuaFunction nluaUpdate = null!;

    [GlobalSetup]
    public void Setup()
    {
        bridge = new LuaState(Registry);
        // The globals handle only serves to reach names and is released with this block; the
        // function handles live on in the fields.
        using (var globals = bridge.Globals)
        {
            // The script loops look up the global obj on each pass, so it must carry exactly this
            // name in each state.
            globals.RawSet("obj", target);
            bridge.DoString(Scripts.Setup, "bench");
            bridgeSetPositions = globals.GetFunction("SetPositionLoop")!;
            bridgePositionReads = globals.GetFunction("PositionXLoop")!;
            bridgeUpdate = globals.GetFunction("Update")!;
        }

        raw = new RawLua(target);
        nlua = new NLua.Lua();
        nlua["obj"] = target;
        nlua.DoString(Scripts.Setup, "bench");
        nluaSetPositions = nlua.GetFunction("SetPositionLoop");
        nluaPositionReads = nlua.GetFunction("PositionXLoop");
        nluaUpdate = nlua.GetFunction("Update");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        bridge.Close();
        raw.Dispose();
        nlua.Dispose();
    }

    /// <summary>
    /// Scripts.Calls is both the length of the Lua loop and the divisor of the reported time, so
    /// the two must stay equal: 5 ms for 10,000 calls is reported as 500 ns.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Scripts.Calls), BenchmarkCategory("obj:SetPosition(x, y, z)")]
    public void BridgeSetPosition() => bridgeSetPositions.Call(Scripts.Calls);

    [Benchmark(OperationsPerInvoke = Scripts.Calls), BenchmarkCategory("obj:SetPosition(x, y, z)")]
    public void NLuaSetPosition() => nluaSetPositions.Call(Scripts.Calls);

    [Benchmark(OperationsPerInvoke = Scripts.Calls), BenchmarkCategory("obj:SetPosition(x, y, z)")]
    public void RawSetPosition() => raw.SetPositionLoop();

    /// <summary>
    /// Each pass makes two lookups, position on obj and then x on the vector that comes back, and
    /// the figure covers both.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Scripts.Calls), BenchmarkCategory("obj.position.x")]
    public void BridgePositionX() => bridgePositionReads.Call(Scripts.Calls);

    [Benchmark(OperationsPerInvoke = Scripts.Calls), BenchmarkCategory("obj.position.x")]
    public void NLuaPositionX() => nluaPositionReads.Call(Scripts.Calls);

    [Benchmark(OperationsPerInvoke = Scripts.Calls), BenchmarkCategory("obj.position.x")]
    public void RawPositionX() => raw.PositionXLoop();

    [Benchmark(Baseline = true, OperationsPerInvoke = Scripts.Calls), BenchmarkCategory("C# calls Update(dt)")]
    public void BridgeUpdate()
    {
        for (int i = 0; i < Scripts.Calls; i++)
            bridgeUpdate.Call(0.016f);
    }

    [Benchmark(OperationsPerInvoke = Scripts.Calls), BenchmarkCategory("C# calls Update(dt)")]
    public void NLuaUpdate()
    {
        for (int i = 0; i < Scripts.Calls; i++)
            nluaUpdate.Call(0.016f);
    }

    [Benchmark(OperationsPerInvoke = Scripts.Calls), BenchmarkCategory("C# calls Update(dt)")]
    public void RawUpdate()
    {
        for (int i = 0; i < Scripts.Calls; i++)
            raw.Update(0.016f);
    }

    /// <summary>
    /// Without OperationsPerInvoke the figure is for one whole state. The using declarations
    /// dispose in reverse order, so update and globals are released before the state goes.
    /// </summary>
    [Benchmark(Baseline = true), BenchmarkCategory("one state")]
    public void BridgeState()
    {
        using var state = new LuaState(Registry);
        using var globals = state.Globals;
        globals.RawSet("obj", target);
        state.DoString(Scripts.Tiny, "state");
        using var update = globals.GetFunction("Update")!;
        update.Call(0.016f);
    }

    [Benchmark, BenchmarkCategory("one state")]
    public void NLuaState()
    {
        using var lua = new NLua.Lua();
        lua["obj"] = target;
        // Scripts.Tiny needs a global Vector3, which the bridge takes from Registry; here a script
        // imports it first, and that cost is part of the figure.
        lua.DoString("luanet.load_assembly('Engine') Vector3 = luanet.import_type('Engine.Vector3')", "state");
        lua.DoString(Scripts.Tiny, "state");
        using var update = lua.GetFunction("Update");
        update.Call(0.016f);
    }
}
