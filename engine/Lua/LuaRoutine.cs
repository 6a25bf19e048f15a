using System.Collections;
using Engine.Lua.Native;
using KeraLua;

namespace Engine.Lua;

/// <summary>
/// A Lua function run as a Lua thread behind the engine's routine enumerator. Each step resumes
/// the thread; what it yields is the step's value: nil (or nothing) waits for the next frame, a
/// yield instruction or another engine routine value is passed on as it is, and a Lua function
/// or thread becomes a nested routine that is waited for. An error ends the routine with a
/// <see cref="LuaScriptException"/> carrying the thread's traceback.
/// </summary>
public sealed class LuaRoutine : IEnumerator, IDisposable
{
    readonly LuaThread thread;
    bool finished;

    /// <summary>Runs the function at <paramref name="index"/> on a new thread.</summary>
    internal LuaRoutine(LuaState state, IntPtr L, int index)
    {
        index = LuaApi.lua_absindex(L, index);
        var created = LuaApi.lua_newthread(L);
        LuaApi.lua_pushvalue(L, index);
        LuaApi.lua_xmove(L, created, 1);
        thread = new LuaThread(state, L, created);
    }

    /// <summary>Continues a thread a script made (the thread is on top of <paramref name="L"/>, and is popped).</summary>
    LuaRoutine(LuaState state, IntPtr L) => thread = new LuaThread(state, L, LuaApi.lua_tothread(L, -1));

    public object? Current { get; private set; }

    public bool MoveNext()
    {
        Current = null;
        if (finished)
            return false;
        var state = thread.State;
        if (!thread.IsAlive)
        {
            finished = true;
            LuaLog.SkippedDeadCall();
            return false;
        }
        state.CheckUsable();
        var L = thread.Pointer;
        var from = state.Current;
        int entry = state.BeginEntry(L);
        var status = LuaApi.lua_resume(L, from, 0, out int results);
        state.EndEntry(entry);
        if (status == LuaStatus.Yield)
        {
            Current = results == 0 ? null : YieldedValue(state, L, LuaApi.lua_gettop(L) - results + 1);
            LuaApi.lua_settop(L, 0);
            return true;
        }
        if (status == LuaStatus.OK)
            return Finish();
        var error = TakeError(state, from, L, status);
        Finish();
        throw error;
    }

    public void Reset() => throw new NotSupportedException("A Lua routine runs once.");

    /// <summary>A routine stopped before its end closes its pending to-be-closed variables, as a finished one would have.</summary>
    public void Dispose()
    {
        if (finished)
            return;
        if (thread.IsAlive && thread.State.IsOwnerThread)
        {
            var state = thread.State;
            int entry = state.BeginEntry(thread.Pointer);
            var status = LuaApi.lua_closethread(thread.Pointer, state.Current);
            state.EndEntry(entry);
            if (status != LuaStatus.OK)
            {
                var error = TakeError(state, state.Current, thread.Pointer, status);
                Finish();
                throw error;
            }
        }
        Finish();
    }

    bool Finish()
    {
        finished = true;
        thread.Dispose();
        return false;
    }

    static object? YieldedValue(LuaState state, IntPtr L, int index)
    {
        switch (LuaApi.lua_type(L, index))
        {
            case LuaType.Function:
                return new LuaRoutine(state, L, index);
            case LuaType.Thread:
                LuaApi.lua_pushvalue(L, index);
                return new LuaRoutine(state, L);
            default:
                return LuaValues.Read(state, L, index);
        }
    }

    /// <summary>The error with the dead thread's traceback, built on the caller's stack.</summary>
    static unsafe LuaScriptException TakeError(LuaState state, IntPtr from, IntPtr L, LuaStatus status)
    {
        var message = LuaStrings.ReadConvertible(L, -1) ?? LuaErrors.NonStringErrorObject(L, -1);
        if (status == LuaStatus.ErrMem)
            return new LuaScriptException(message);
        LuaApi.luaL_traceback(from, L, null, 0);
        var trace = LuaStrings.Read(from, -1);
        LuaApi.Pop(from, 1);
        return new LuaScriptException(message, trace);
    }

    /// <summary>The thread, anchored in the registry while the routine may still run.</summary>
    sealed class LuaThread : LuaReference
    {
        public LuaThread(LuaState state, IntPtr L, IntPtr thread) : base(state, L) => Pointer = thread;

        public IntPtr Pointer { get; }
    }
}
