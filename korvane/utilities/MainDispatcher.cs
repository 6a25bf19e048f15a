using System.Collections;
using System.Runtime.ExceptionServices;
using Engine;

namespace Korvane.Utilities;

/// <summary>
/// The main-thread scheduler: runs actions a number of frames (or seconds) later, hosts routines that must
/// outlive whoever starts them, and at quit runs the actions marked to run on destroy. It makes itself on
/// first use. Its state is process-wide; main thread only.
/// </summary>
public sealed partial class MainDispatcher : Behaviour
{
    public const string ObjectName = "Main Dispatcher";

    static bool _IsInitialized;
    static readonly Queue<DispatcherAction> _DispatcherActions = new();
    static bool _IsDestroyed;
    static MainDispatcher? _Instance;

    static MainDispatcher() => ProcessState.Register(typeof(MainDispatcher), Reset);

    /// <summary>
    /// Makes the dispatcher object at the root of the current scene unless it exists. A dispatcher whose
    /// object was destroyed (its scene unloaded) is replaced, so queued work is not silently dropped;
    /// after <see cref="Destroy"/> none is made again.
    /// </summary>
    public static void Create()
    {
        if (_IsInitialized && (_IsDestroyed || _Instance is { IsDestroyed: false }))
            return;
        _Instance = new SceneObject(ObjectName).AddComponent<MainDispatcher>();
        _IsInitialized = true;
        _Instance.StartCoroutine(_Instance.DispatchLoop());
    }

    /// <summary>Runs the action <paramref name="waitForFrameCount"/> frames after the next drain (0 or less: in that drain).</summary>
    public static void AddTask(Action action, int waitForFrameCount = 1, bool executeOnDestroy = false)
    {
        Create();
        _DispatcherActions.Enqueue(new DispatcherAction(action, waitForFrameCount, executeOnDestroy));
    }

    /// <summary>Runs the action after the delay, measured in frames of the current length, and never before the next frame.</summary>
    public static void AddTask(Action action, float delaySeconds, bool executeOnDestroy = false)
        => AddTask(action, FrameDelay.FramesFor(delaySeconds, Time.deltaTime), executeOnDestroy);

    /// <summary>Runs the routine on the dispatcher, so it survives the disabling or destruction of whoever started it.</summary>
    public static Coroutine StartSafeCoroutine(IEnumerator routine)
    {
        Create();
        return _Instance!.StartCoroutine(routine);
    }

    public static void StopSafeCoroutine(Coroutine routine)
    {
        Create();
        _Instance!.StopCoroutine(routine);
    }

    /// <summary>
    /// The end of life at quit: runs every queued action marked to run on destroy, whatever its frame count,
    /// drops the others and stops draining for good. A failing action does not keep the later ones from
    /// running (they dispose of what must not outlive the process); the failures are raised together at the end.
    /// </summary>
    public static void Destroy()
    {
        List<Exception>? failures = null;
        while (_DispatcherActions.TryDequeue(out var record))
        {
            if (!record.executeOnDestroy || record.action is null)
                continue;
            try
            {
                record.action();
            }
            catch (Exception failure)
            {
                (failures ??= []).Add(failure);
            }
        }
        _IsDestroyed = true;

        if (failures is [var only])
            ExceptionDispatchInfo.Throw(only);
        if (failures is not null)
            throw new AggregateException("Actions run at the dispatcher's end failed.", failures);
    }

    /// <summary>A fresh process's dispatcher state, so tests do not inherit one another's queue or end.</summary>
    static void Reset()
    {
        _DispatcherActions.Clear();
        _IsDestroyed = false;
        _IsInitialized = false;
        _Instance = null;
    }

    IEnumerator DispatchLoop()
    {
        yield return null;
        while (!_IsDestroyed)
        {
            // Actions may queue more; those are drained in this same step. A waiter's first step runs at
            // once, so an action due now runs inside this drain; a failing action ends its own waiter only.
            while (_DispatcherActions.TryDequeue(out var record))
                StartCoroutine(ExecuteAction(record));
            yield return null;
        }
    }

    static IEnumerator ExecuteAction(DispatcherAction record)
    {
        for (int frame = 0; frame < record.waitForFrameCount; frame++)
            yield return null;
        record.action?.Invoke();
    }
}
