using Engine.Lua.Native;
using KeraLua;

namespace Engine.Lua;

/// <summary>A parameter as the bridge converts it.</summary>
internal sealed record LuaParameter(LuaConversion Conversion, bool IsOptional, object? DefaultValue, bool IsParams);

/// <summary>One overload (or one getter or setter) with its invoker, compiled on first use.</summary>
internal sealed class LuaCallable(IReadOnlyList<LuaParameter> parameters, Func<LuaInvoker> compile)
{
    LuaInvoker? invoker;

    public IReadOnlyList<LuaParameter> Parameters { get; } = parameters;
    public bool Variadic => Parameters.Count > 0 && Parameters[^1].IsParams;
    public LuaInvoker Invoker => invoker ??= compile();

    /// <summary>Whether a call with <paramref name="given"/> arguments (trailing nils left out) can be this overload's.</summary>
    public bool TakesCount(int given)
    {
        int fixedCount = Variadic ? Parameters.Count - 1 : Parameters.Count;
        if (given > fixedCount && !Variadic)
            return false;
        for (int i = given; i < fixedCount; i++)
            if (!Parameters[i].IsOptional && !Parameters[i].Conversion.AcceptsNil)
                return false;
        return true;
    }

    /// <summary>How well <paramref name="given"/> arguments from <paramref name="first"/> on fit; -1 when they do not.</summary>
    public int Score(LuaState state, IntPtr L, int first, int given)
    {
        int fixedCount = Variadic ? Parameters.Count - 1 : Parameters.Count;
        if (given > fixedCount && !Variadic)
            return -1;
        int score = 0;
        for (int i = 0; i < fixedCount; i++)
        {
            var parameter = Parameters[i];
            bool absent = i >= given || LuaApi.lua_type(L, first + i) == LuaType.Nil;
            if (absent)
            {
                if (!parameter.IsOptional && !parameter.Conversion.AcceptsNil)
                    return -1;
                continue;
            }
            int match = parameter.Conversion.Match(state, L, first + i);
            if (match == 0)
                return -1;
            score += match;
        }
        if (Variadic)
        {
            var element = Parameters[^1].Conversion.Element!;
            for (int i = fixedCount; i < given; i++)
            {
                int match = element.Match(state, L, first + i);
                if (match == 0)
                    return -1;
                score += match;
            }
        }
        return score;
    }
}
