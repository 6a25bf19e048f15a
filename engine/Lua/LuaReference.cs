using Engine.Lua.Native;

namespace Engine.Lua;

/// <summary>
/// A Lua value held by the host. Dispose releases it at once; a reference that is only dropped
/// is released by the state's housekeeping tick after the collector finds it, because a
/// finalizer runs on another thread and may only queue the release.
/// </summary>
public abstract class LuaReference : IDisposable
{
    internal readonly LuaState State;
    internal int Reference;

    /// <summary>Takes the value on top of <paramref name="L"/>'s stack (popping it).</summary>
    private protected LuaReference(LuaState state, IntPtr L)
    {
        State = state;
        Reference = LuaApi.luaL_ref(L, LuaApi.RegistryIndex);
    }

    /// <summary>False once disposed or once its state is closed: using it then does nothing.</summary>
    public bool IsAlive => Reference > 0 && !State.IsClosed;

    ~LuaReference()
    {
        if (Reference > 0)
            State.QueueRelease(Reference);
    }

    public void Dispose()
    {
        int reference = Reference;
        Reference = 0;
        GC.SuppressFinalize(this);
        if (reference <= 0 || State.IsClosed)
            return;
        if (State.IsOwnerThread)
            State.ReleaseReference(reference);
        else
            State.QueueRelease(reference);
    }

    internal void Push(IntPtr L) => LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, Reference);

    /// <summary>Throws unless this reference belongs to <paramref name="state"/> and is alive.</summary>
    internal void CheckOwner(LuaState state)
    {
        if (!ReferenceEquals(State, state))
            throw new ArgumentException("The reference belongs to another Lua state.");
        ObjectDisposedException.ThrowIf(Reference <= 0, this);
    }
}
