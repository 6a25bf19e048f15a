using Korvane.API;
using Korvane.Utilities;

namespace Korvane;

public sealed partial class Interactable
{
    /// <summary>
    /// Tears the interactable down: its scripts' clean-up runs now, the root object goes at the end of
    /// the frame, and the Lua state is closed one dispatcher pass after that (at once when quitting).
    /// </summary>
    public void InteractableDestroy()
    {
        if (LuaState is not null) OnPreDestroy();
        Destroy(gameObject);
        OnUnvisible();
    }

    void OnPreDestroy()
    {
        if (Phase != TeardownPhase.Live) return;
        Phase = TeardownPhase.PreDestroyed;
        PlayerPrefsHelper.UnloadInteractableData(SavedDataName, saveInteractableData: true);
        monoChild?.SetDestroy();
        ScriptReferences.Clear();
        pEnv?.CleanUp();
    }

    protected override void HandleDestroy()
    {
        if (Phase == TeardownPhase.Destroyed) return;
        base.HandleDestroy();
        OnPreDestroy();
        // Queued after the releases the tree's teardown queued, so the scripts' environments and
        // handles go before the state that holds them.
        MainDispatcher.AddTask(DisposeLuaState, waitForFrameCount: 0, executeOnDestroy: true);
        Phase = TeardownPhase.Destroyed;
        if (isQuitting) MainDispatcher.Destroy();
    }

    /// <summary>The app may be killed in the background, so the scripts' data is written when it leaves the foreground and comes back.</summary>
    protected override void OnApplicationPause(bool paused) => PlayerPrefsHelper.SaveInteractableData(SavedDataName);

    protected override void OnApplicationQuit()
    {
        isQuitting = true;
        PlayerPrefsHelper.UnloadInteractableData(SavedDataName, saveInteractableData: true);
    }
}
