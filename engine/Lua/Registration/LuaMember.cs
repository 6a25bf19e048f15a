using Engine.Lua.Native;
using KeraLua;

namespace Engine.Lua;

/// <summary>Reads its arguments from the Lua stack, runs, pushes its results and answers how many.</summary>
internal delegate int LuaInvoker(LuaState state, IntPtr L);

/// <summary>
/// One name scripts call: a method with its overloads, a constructor set, an operator, a getter
/// or a setter. Its id is the upvalue of the C closure that reaches it.
/// </summary>
internal sealed class LuaMember
{
    readonly LuaCallable[] callables;

    public LuaMember(string name, bool hasSelf, int firstArgument, IReadOnlyList<LuaCallable> callables)
    {
        Name = name;
        HasSelf = hasSelf;
        FirstArgument = firstArgument;
        this.callables = [.. callables];
        Variadic = this.callables.Any(c => c.Variadic);
        Arity = firstArgument - 1 + this.callables.Max(c => c.Parameters.Count);
    }

    public int Id { get; set; } = -1;
    public string Name { get; }
    public bool HasSelf { get; }
    /// <summary>Lua stack index of the first declared parameter (after self or the type table).</summary>
    public int FirstArgument { get; }
    /// <summary>Values the fixed-arity Lua wrapper passes, self included.</summary>
    public int Arity { get; }
    public bool Variadic { get; }
    public IReadOnlyList<LuaCallable> Callables => callables;

    public int Invoke(LuaState state, IntPtr L)
    {
        if (callables.Length == 1)
            return (single ??= callables[0].Invoker)(state, L);
        return Resolve(state, L).Invoker(state, L);
    }

    /// <summary>The invoker of a member without overloads, once compiled.</summary>
    LuaInvoker? single;

    /// <summary>The overload that fits the arguments best; trailing nils count as absent.</summary>
    LuaCallable Resolve(LuaState state, IntPtr L)
    {
        int top = LuaApi.lua_gettop(L);
        while (top >= FirstArgument && LuaApi.lua_type(L, top) == LuaType.Nil)
            top--;
        int given = top - FirstArgument + 1;
        // When the count alone decides, the chosen overload's own conversions check the values.
        LuaCallable? only = null;
        foreach (var callable in callables)
        {
            if (!callable.TakesCount(given))
                continue;
            if (only is not null)
            {
                only = null;
                break;
            }
            only = callable;
        }
        if (only is not null)
            return only;
        LuaCallable? best = null;
        int bestScore = -1;
        foreach (var callable in callables)
        {
            int score = callable.Score(state, L, FirstArgument, given);
            if (score > bestScore || (score == bestScore && best is not null && callable.Parameters.Count < best.Parameters.Count))
            {
                best = callable;
                bestScore = score;
            }
        }
        if (best is null || bestScore < 0)
            throw new InvalidOperationException($"no overload takes ({DescribeArguments(state, L, given)})");
        return best;
    }

    string DescribeArguments(LuaState state, IntPtr L, int given) =>
        string.Join(", ", Enumerable.Range(FirstArgument, Math.Max(given, 0)).Select(i => LuaErrors.DescribeValue(state, L, i)));
}
