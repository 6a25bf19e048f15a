namespace Engine.Lua;

/// <summary>Limits of one state, fixed when it is created.</summary>
public sealed record LuaStateOptions
{
    /// <summary>Bytes of Lua memory the state may use; 0 for no cap.</summary>
    public long MemoryLimit { get; init; }

    /// <summary>
    /// Lua instructions one call from the host may run (counting everything it calls) before it
    /// is stopped with an error; 0 for no budget. Counted in steps of
    /// <see cref="LuaState.InstructionsPerBudgetCheck"/>.
    /// </summary>
    public long InstructionBudget { get; init; }

    /// <summary>
    /// Lua instructions all calls from the host together may run in one frame, as
    /// <see cref="FrameCounter"/> tells frames apart; 0 for no such budget. Once it is spent, each call
    /// until the next frame may run only <see cref="LuaState.InstructionsPerBudgetCheck"/> instructions,
    /// so a runaway script costs its frame little more than this.
    /// </summary>
    public long FrameInstructionBudget { get; init; }

    /// <summary>The number of the frame running now; the frame's budget starts afresh when it changes.</summary>
    public Func<long>? FrameCounter { get; init; }
}
