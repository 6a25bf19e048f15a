using System.Collections;
using System.Globalization;
using Engine;

namespace Korvane.API;

/// <summary>
/// One script routine: a stack of iterators, the top one advanced at each step, and the wait it last
/// yielded. Yielding another iterator runs that one first and then goes on with this one. The routine
/// scheduler steps it at the end of each frame.
/// </summary>
public sealed class KorvaneCoroutine
{
    readonly Stack<IEnumerator> coroutineStack = new();
    bool isPaused;
    KorvaneYieldInstruction? korvaneYieldInstruction;

    public KorvaneCoroutine(IEnumerator coroutine)
    {
        ArgumentNullException.ThrowIfNull(coroutine);
        coroutineStack.Push(coroutine);
    }

    /// <summary>
    /// Advances the routine by one step; false once it has finished. Errors of the routine's own code end
    /// it with a log line; an error raised while its pending wait is asked is not caught here.
    /// </summary>
    public bool Step()
    {
        if (coroutineStack.Count == 0) return false;
        if (isPaused) return true;
        if (korvaneYieldInstruction is { } pending)
        {
            if (pending.KeepWaiting) return true;
            korvaneYieldInstruction = null;
        }
        while (coroutineStack.Count > 0)
        {
            var top = coroutineStack.Peek();
            bool advanced;
            try
            {
                advanced = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "Coroutine exception: {0}", e));
                coroutineStack.Clear();
                return false;
            }
            // The routine's code stopped its own routine.
            if (coroutineStack.Count == 0) return false;
            if (!advanced)
            {
                coroutineStack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return true;
                case KorvaneYieldInstruction wait:
                    korvaneYieldInstruction = wait;
                    return true;
                case YieldInstruction or CustomYieldInstruction:
                    Log.Error($"An engine wait type ({top.Current.GetType().Name}) was detected in a script routine; the routine stops. Yield the scripting API's waits instead.");
                    coroutineStack.Clear();
                    return false;
                case IEnumerator nested:
                    Log.Info("new coroutine nested");
                    coroutineStack.Push(nested);
                    continue;
                default:
                    Log.Error("Unsupported yield: " + top.Current.GetType().Name + ". Stopping.");
                    coroutineStack.Clear();
                    return false;
            }
        }
        return false;
    }

    public void Pause()
    {
        if (!IsRunning() || isPaused) return;
        isPaused = true;
        korvaneYieldInstruction?.Pause();
    }

    public void Resume()
    {
        if (!IsRunning() || !isPaused) return;
        isPaused = false;
        korvaneYieldInstruction?.Resume();
    }

    /// <summary>Ends the routine; it leaves its scheduler at the scheduler's next step pass.</summary>
    public void Stop()
    {
        korvaneYieldInstruction?.Dispose();
        korvaneYieldInstruction = null;
        coroutineStack.Clear();
        isPaused = false;
    }

    public bool IsRunning() => coroutineStack.Count > 0;

    public bool IsPaused() => isPaused;

    internal void EndOfUpdate()
    {
        if (korvaneYieldInstruction is { } pending) pending.isEndOfUpdate = true;
    }

    internal void EndOfFixedUpdate()
    {
        if (korvaneYieldInstruction is { } pending) pending.isEndOfFixedUpdate = true;
    }
}
