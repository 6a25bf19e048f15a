using System.Runtime.CompilerServices;

namespace Engine.Lua.Patterns;

/// <summary>
/// Counts the matcher's steps against the running call's instruction budget, a step weighing
/// about one Lua instruction; throws <see cref="LuaPatternBudgetException"/> once it is spent.
/// </summary>
internal sealed class LuaPatternSteps(LuaState state, IntPtr L)
{
    int untilCharge = LuaState.InstructionsPerBudgetCheck;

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
