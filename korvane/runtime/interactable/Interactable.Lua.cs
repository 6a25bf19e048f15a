using Engine;
using Engine.Content;
using Engine.Lua;
using Korvane.API;

namespace Korvane;

public sealed partial class Interactable
{
    /// <summary>
    /// Limits of every interactable's state: a downloaded script that runs away or eats memory is stopped
    /// with a script error instead of freezing or exhausting the app. The frame's budget, for all its
    /// scripts together, is a few milliseconds of Lua, so a runaway card leaves the app its frame rate.
    /// </summary>
    static readonly LuaStateOptions ScriptLimits = new()
    {
        MemoryLimit = 128L << 20,
        InstructionBudget = 100_000_000,
        FrameInstructionBudget = 2_000_000,
        FrameCounter = () => Engine.Time.frameCount,
    };

    /// <summary>A script of this interactable was stopped for running away: the text for its card.</summary>
    public event Action<string>? ScriptStopped;

    /// <summary>Why a script of this interactable was stopped, if one was.</summary>
    public string? StoppedScriptNotice { get; private set; }

    internal void StopRunawayScript(LuaBehaviour host)
    {
        Log.Error($"{InteractableNameWithID} -> the script {host.ScriptName} was stopped: it ran out of its interactable's time "
            + $"in {RunawayScripts.StrikesToStop} frames, which slows the whole app", host);
        host.enabled = false;
        StoppedScriptNotice = "A script of this interactable was stopped because it kept running too long.";
        ScriptStopped?.Invoke(StoppedScriptNotice);
    }

    static TextAsset? _korvaneScriptBase;
    static TextAsset? _korvaneCommonBase;

    // Loaded again on next use, from whatever the shipped resources then hold.
    static Interactable() => ProcessState.Register(typeof(Interactable), () => _korvaneScriptBase = _korvaneCommonBase = null);

    /// <summary>Run in every script's environment before the script; shared by every interactable.</summary>
    public static TextAsset? korvaneScriptBase => _korvaneScriptBase ??= BaseScripts.Load(BaseScripts.ScriptBaseResource);

    /// <summary>Run once in every interactable's Lua state; shared by every interactable.</summary>
    public static TextAsset? korvaneCommonBase => _korvaneCommonBase ??= BaseScripts.Load(BaseScripts.CommonBaseResource);

    /// <summary>The interactable's own Lua state: made when it wakes, none once it is closed.</summary>
    public LuaState? LuaState { get; private set; }

    void CreateLuaState()
    {
        var state = new LuaState(LuaConfig.Registry, ScriptLimits);
        LuaState = state;
        using (var globals = state.Globals) globals.RawSet("_env", Environment);
        if (korvaneCommonBase is not { } commonBase) return;
        try
        {
            state.DoString(commonBase.text, commonBase.name);
        }
        catch (LuaScriptException e)
        {
            Log.Error(InteractableNameWithID + " -> the common base script failed: " + e, this);
        }
    }

    void DisposeLuaState()
    {
        if (LuaState is not { } state) return;
        if (!state.IsClosed) state.ReleaseQueuedReferences();
        state.Close();
        LuaState = null;
    }
}
