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
}
