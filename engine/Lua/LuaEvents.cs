using System.Reflection;
using Engine.Lua.Native;
using KeraLua;

namespace Engine.Lua;

/// <summary>What a script reads from an event member: calling it with "+" or "-" and a handler subscribes or leaves.</summary>
internal sealed class LuaEventAccess(object? target, EventInfo info)
{
    public object? Target { get; } = target;
    public EventInfo Info { get; } = info;
}

/// <summary>The event handlers a state added, so that closing the state removes every one of them.</summary>
internal sealed class LuaEventSubscriptions
{
    readonly List<(EventInfo Info, object? Target, Delegate Handler)> active = [];

    public int Count => active.Count;

    /// <summary>
    /// The event member's call: <c>obj.Changed("+", f)</c> or <c>obj:Changed("+", f)</c> (the
    /// second passes the object first). Stack: access, then up to three values.
    /// </summary>
    public int Change(LuaState state, IntPtr L)
    {
        if (LuaArgs.HandleTarget(state, L, 1) is not LuaEventAccess access)
            throw new LuaArgumentException(1, "event", LuaErrors.DescribeValue(state, L, 1));
        int first = LuaApi.lua_type(L, 2) == LuaType.String ? 2 : 3;
        var operation = LuaApi.lua_type(L, first) == LuaType.String ? LuaStrings.Read(L, first) : null;
        if (operation is not ("+" or "-"))
            throw new LuaArgumentException(first, "\"+\" or \"-\"", LuaErrors.DescribeValue(state, L, first));
        if (LuaApi.lua_type(L, first + 1) != LuaType.Function)
            throw new LuaArgumentException(first + 1, "function", LuaErrors.DescribeValue(state, L, first + 1));
        var handler = state.Functions.Get(L, first + 1).AsDelegate(access.Info.EventHandlerType!);
        if (operation == "+")
            Add(access.Info, access.Target, handler);
        else
            Remove(access.Info, access.Target, handler);
        return 0;
    }

    void Add(EventInfo info, object? target, Delegate handler)
    {
        info.AddEventHandler(target, handler);
        active.Add((info, target, handler));
    }

    void Remove(EventInfo info, object? target, Delegate handler)
    {
        info.RemoveEventHandler(target, handler);
        int at = active.FindIndex(s => s.Info == info && ReferenceEquals(s.Target, target) && s.Handler == handler);
        if (at >= 0)
            active.RemoveAt(at);
    }

    public void RemoveAll()
    {
        var failures = new List<Exception>();
        foreach (var (info, target, handler) in active)
        {
            try
            {
                info.RemoveEventHandler(target, handler);
            }
            catch (TargetInvocationException e)
            {
                failures.Add(e.InnerException ?? e);
            }
        }
        active.Clear();
        if (failures.Count > 0)
            throw new AggregateException("Removing a closed Lua state's event handlers failed.", failures);
    }
}
