using Engine.Hosting;

namespace Engine;

/// <summary>
/// Owns one scene, its clock, its behaviours and routines, and runs frames in this fixed order:
/// <list type="number">
/// <item>the clock advances (frame count, deltas, scaled and real time);</item>
/// <item>work posted to <see cref="MainThreadQueue"/> runs; each asynchronous instantiation makes its next copy;</item>
/// <item><see cref="FrameHook.Input"/>;</item>
/// <item><see cref="FrameHook.Network"/> (received messages become spawns, values and calls before this frame's Start pass);</item>
/// <item>Start of behaviours enabled since the last Start pass (this pass repeats before each later hook walk);</item>
/// <item>0..n fixed steps, as many as the accumulated scaled time allows, each: FixedUpdate →
/// <see cref="FrameHook.PhysicsStep"/> → <see cref="FrameHook.PhysicsCallbacks"/> → routines waiting for
/// WaitForFixedUpdate;</item>
/// <item><see cref="FrameHook.UIEvents"/>;</item>
/// <item>Update → the routine phase (null, seconds, real seconds, custom waits, waits on other routines) →
/// <see cref="FrameHook.Animation"/> → LateUpdate;</item>
/// <item><see cref="FrameHook.Render"/> (cameras) → <see cref="FrameHook.RenderOverlay"/> (screen-space UI);</item>
/// <item>routines waiting for WaitForEndOfFrame;</item>
/// <item>deferred destroys that are due, including those requested by OnDestroy hooks of this pass.</item>
/// </list>
/// The host reports input into <see cref="Input"/> before the frame; after the frame the loop clears
/// what was only for that frame. The host then reads <see cref="QuitRequested"/> and sends pause
/// and quit notices between frames.
/// </summary>
public sealed class FrameLoop : IDisposable
{
    readonly HookList[] hooks = Enum.GetValues<FrameHook>().Select(_ => new HookList()).ToArray();
    readonly List<(EngineObject target, double due)> pendingDestroys = [];
    readonly List<InstantiateOperation> instantiations = [];

    public FrameLoop()
    {
        Scene = new Scene(this, "Main");
        Routines = new RoutineScheduler(Clock);
    }

    /// <summary>The process-wide loop that new objects, <see cref="Time"/> and deferred destroys use; the hosts set it.</summary>
    public static FrameLoop? Current { get; internal set; }

    internal static InvalidOperationException NoLoop() =>
        new("no frame loop is running: start a HeadlessHost (tests) or the WindowHost first");

    public Scene Scene { get; }

    /// <summary>What the host saw since the last frame; hooks and behaviours read it during the frame.</summary>
    public HostInput Input { get; } = new();

    internal FrameClock Clock { get; } = new();
    internal BehaviourRegistry Behaviours { get; } = new();
    internal RoutineScheduler Routines { get; }

    public bool IsRunningFrame { get; private set; }
    public bool IsDisposed { get; private set; }
    public bool IsPaused { get; private set; }
    public bool IsQuitting { get; private set; }

    /// <summary>
    /// The wall clock, for what must count real seconds whatever the frame deltas say (a network time-out):
    /// a headless run's frames may pass far faster or slower than the time they stand for.
    /// </summary>
    public TimeProvider WallClock { get; set; } = TimeProvider.System;

    /// <summary>Set by <see cref="RequestQuit"/>: the host ends the run after the current frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Raised after the behaviours' OnApplicationPause, with the new state.</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>Raised once, after the behaviours' OnApplicationQuit.</summary>
    public event Action? Quitting;

    public void AddHook(FrameHook hook, Action action, int order = 0)
    {
        ArgumentNullException.ThrowIfNull(action);
        hooks[(int)hook].Add(action, order);
    }

    public bool RemoveHook(FrameHook hook, Action action) => hooks[(int)hook].Remove(action);

    /// <summary>Runs one frame after <paramref name="realDeltaSeconds"/> of real time; see the class notes for the order.</summary>
    public void RunFrame(double realDeltaSeconds)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (IsRunningFrame) throw new InvalidOperationException("a frame cannot be run from inside a frame");
        if (!double.IsFinite(realDeltaSeconds) || realDeltaSeconds < 0)
            throw new ArgumentOutOfRangeException(nameof(realDeltaSeconds), realDeltaSeconds, "a frame delta is a finite number of seconds, 0 or more");
        IsRunningFrame = true;
        try
        {
            Clock.BeginFrame(realDeltaSeconds);
            MainThreadQueue.Drain();
            StepInstantiations();
            Run(FrameHook.Input);
            Run(FrameHook.Network);
            Behaviours.RunStarts();
            while (Clock.BeginFixedStep())
            {
                try
                {
                    Behaviours.RunFixedUpdate();
                    Run(FrameHook.PhysicsStep);
                    Run(FrameHook.PhysicsCallbacks);
                    Routines.ResumeAfterFixedStep();
                }
                finally
                {
                    Clock.EndFixedStep();
                }
            }
            Run(FrameHook.UIEvents);
            Behaviours.RunUpdate();
            Routines.ResumeRoutinePhase();
            Run(FrameHook.Animation);
            Behaviours.RunLateUpdate();
            Run(FrameHook.Render);
            Run(FrameHook.RenderOverlay);
            Routines.ResumeEndOfFrame();
            RunDueDestroys();
        }
        finally
        {
            Input.EndFrame();
            IsRunningFrame = false;
        }
    }

    void Run(FrameHook hook) => hooks[(int)hook].Run(hook);

    /// <summary>Tells the behaviours that the app lost (true) or regained (false) the foreground; a repeat of the current state is ignored.</summary>
    public void SendApplicationPause(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        Behaviours.NotifyPause(paused);
        foreach (var handler in PauseChanged?.GetInvocationList() ?? [])
            Notify(() => ((Action<bool>)handler)(paused), nameof(PauseChanged));
        // The app may be killed while in the background, so what the pause handlers stored is written now.
        if (paused) Storage.Prefs.Save();
    }

    /// <summary>Tells the behaviours, once, that the app is quitting; the objects stay until the loop is disposed.</summary>
    public void SendApplicationQuit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        Behaviours.NotifyQuit();
        foreach (var handler in Quitting?.GetInvocationList() ?? [])
            Notify((Action)handler, nameof(Quitting));
        Storage.Prefs.Save();
    }

    public void RequestQuit() => QuitRequested = true;

    static void Notify(Action call, string what)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            Log.Error($"a {what} handler failed: {e}");
        }
    }

    internal void ScheduleDestroy(EngineObject target, double seconds) => pendingDestroys.Add((target, Clock.Time + seconds));

    void RunDueDestroys()
    {
        // Destroys requested by the OnDestroy hooks run here are appended and handled in this same pass.
        int write = 0;
        for (int read = 0; read < pendingDestroys.Count; read++)
        {
            var pending = pendingDestroys[read];
            if (pending.target.IsDestroyed) continue;
            if (pending.due > Clock.Time + FrameClock.Tolerance)
                pendingDestroys[write++] = pending;
            else
                pending.target.DestroyNow();
        }
        pendingDestroys.RemoveRange(write, pendingDestroys.Count - write);
    }

    internal void AddInstantiation(InstantiateOperation operation) => instantiations.Add(operation);

    void StepInstantiations()
    {
        // Operations started by a completion handler in this pass make their first copy next frame.
        int started = instantiations.Count;
        for (int i = 0; i < started; i++) instantiations[i].StepFrame();
        instantiations.RemoveAll(operation => operation.isDone);
    }

    /// <summary>
    /// Ends the loop: sends the quit notice if the host has not, then destroys every object (OnDisable,
    /// then OnDestroy) and whatever was waiting for a deferred destroy. Destroys asked for from those
    /// hooks happen at once.
    /// </summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        if (IsRunningFrame) throw new InvalidOperationException("the loop cannot be disposed from inside a frame; call RequestQuit");
        SendApplicationQuit();
        IsDisposed = true;
        foreach (var operation in instantiations) operation.Cancel();
        instantiations.Clear();
        foreach (var root in Scene.roots.ToArray()) root.gameObject.DestroyNow();
        foreach (var (target, _) in pendingDestroys) target.DestroyNow();
        pendingDestroys.Clear();
        if (Current == this) Current = null;
    }
}
