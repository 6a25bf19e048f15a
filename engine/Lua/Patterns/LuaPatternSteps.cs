using System.Runtime.CompilerServices;

namespace Engine.Lua.Patterns;

/// <summary>
/// Counts the matcher's steps against the running call's instruction budget, a step weighing
/// about one Lua instruction; throws <see cref="LuaPatternBudgetException"/> once it is spent.
/// </summary>
internal sealed class LuaPatternSteps(LuaState state)
{
    IntPtr L;
    int untilCharge;

    /// <summary>
    /// The state's counter, set for a call on <paramref name="thread"/>. One per state is enough: no
    /// matching ever runs inside another, as Lua code (a replacement function) runs only between calls.
    /// </summary>
    public static LuaPatternSteps For(LuaState state, IntPtr thread)
    {
        var steps = state.PatternSteps ??= new LuaPatternSteps(state);
        steps.L = thread;
        steps.untilCharge = LuaState.InstructionsPerBudgetCheck;
        return steps;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Take()
    {
        if (--untilCharge <= 0)
            Charge(1);
    }

    /// <summary>Work done in bulk (copies, comparisons), in steps.</summary>
    public void Take(long count)
    {
        untilCharge -= (int)Math.Min(count, int.MaxValue / 2);
        if (untilCharge <= 0)
            Charge(1 + -untilCharge / LuaState.InstructionsPerBudgetCheck);
    }

    void Charge(long ticks)
    {
        untilCharge = LuaState.InstructionsPerBudgetCheck;
        if (!state.Hooks.Charge(L, ticks))
            throw new LuaPatternBudgetException();
    }
}
