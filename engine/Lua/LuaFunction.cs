using Engine.Lua.Native;

namespace Engine.Lua;

/// <summary>
/// A Lua function held by the host. There is one per Lua function while it is held, so the
/// delegates made from it are stable: removing a listener removes what was added.
/// </summary>
public sealed class LuaFunction : LuaReference
{
    (Type Type, Delegate Delegate)[] delegates = [];

    internal LuaFunction(LuaState state, IntPtr L) : base(state, L) { }

    public void Call()
    {
        if (!TryBegin(0, out var L, out int bottom))
            return;
        try
        {
            State.CallProtected(L, 0, 0);
        }
        finally
        {
            LuaApi.lua_settop(L, bottom);
        }
    }

    public void Call<T1>(T1 a1)
    {
        if (!TryBegin(1, out var L, out int bottom))
            return;
        try
        {
            LuaValues.Push(State, L, a1);
            State.CallProtected(L, 1, 0);
        }
        finally
        {
            LuaApi.lua_settop(L, bottom);
        }
    }

    public void Call<T1, T2>(T1 a1, T2 a2)
    {
        if (!TryBegin(2, out var L, out int bottom))
            return;
        try
        {
            LuaValues.Push(State, L, a1);
            LuaValues.Push(State, L, a2);
            State.CallProtected(L, 2, 0);
        }
        finally
        {
            LuaApi.lua_settop(L, bottom);
        }
    }

    public void Call<T1, T2, T3>(T1 a1, T2 a2, T3 a3)
    {
        if (!TryBegin(3, out var L, out int bottom))
            return;
        try
        {
            LuaValues.Push(State, L, a1);
            LuaValues.Push(State, L, a2);
            LuaValues.Push(State, L, a3);
            State.CallProtected(L, 3, 0);
        }
        finally
        {
            LuaApi.lua_settop(L, bottom);
        }
    }

    /// <summary>Calls with any arguments and answers every result (Lua integers as long, floats as double).</summary>
    public object?[] CallWithResults(params object?[] args)
    {
        if (!TryBegin(args.Length, out var L, out int bottom))
            return [];
        try
        {
            foreach (var arg in args)
                LuaValues.PushObject(State, L, arg);
            State.CallProtected(L, args.Length, LuaApi.MultipleResults);
            return LuaValues.ReadRange(State, L, bottom + 1, LuaApi.lua_gettop(L));
        }
        finally
        {
            LuaApi.lua_settop(L, bottom);
        }
    }

    /// <summary>A new routine that runs this function on a Lua thread of its own, for the engine's routine scheduler.</summary>
    public LuaRoutine AsRoutine()
    {
        ObjectDisposedException.ThrowIf(!IsAlive, this);
        State.CheckUsable();
        var L = State.Current;
        Push(L);
        var routine = new LuaRoutine(State, L, -1);
        LuaApi.Pop(L, 1);
        return routine;
    }

    /// <summary>The delegate of type <typeparamref name="TDelegate"/> that calls this function; the same one every time.</summary>
    public TDelegate AsDelegate<TDelegate>() where TDelegate : Delegate => (TDelegate)AsDelegate(typeof(TDelegate));

    internal Delegate AsDelegate(Type delegateType)
    {
        foreach (var (type, made) in delegates)
            if (type == delegateType)
                return made;
        var created = LuaDelegates.Create(this, delegateType);
        delegates = [.. delegates, (delegateType, created)];
        return created;
    }

    /// <summary>
    /// Pushes the function with room for <paramref name="nargs"/> arguments, answering the stack
    /// top to restore afterwards; false, with a warning, when the function can no longer run
    /// because it or its state is gone.
    /// </summary>
    internal bool TryBegin(int nargs, out IntPtr L, out int bottom)
    {
        if (!IsAlive)
        {
            LuaLog.SkippedDeadCall();
            (L, bottom) = (IntPtr.Zero, 0);
            return false;
        }
        State.CheckUsable();
        L = State.Current;
        State.EnsureStack(L, nargs + 2);
        bottom = LuaApi.lua_gettop(L);
        Push(L);
        return true;
    }
}
