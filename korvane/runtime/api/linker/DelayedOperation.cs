using System.Collections;
using Engine.Lua;

namespace Korvane.API;

/// <summary>
/// A call of a script function a number of seconds of game time from now, with the arguments it was given.
/// The wait runs on the script's own scheduler, so it pauses and resumes with the script and ends with it;
/// a script's own pauses and resumes keep the true remainder however often they come.
/// </summary>
public sealed class DelayedOperation
{
    readonly LuaBehaviour luaBehaviour;
    readonly LuaFunction? luaFunction;
    readonly object?[] parameters;
    readonly float totalTime;
    float startTime;
    float elapsedTime;

    /// <summary>Starts at once: <paramref name="luaFunction"/> is called with <paramref name="parameters"/> after <paramref name="totalTime"/> seconds.</summary>
    public DelayedOperation(LuaBehaviour luaBehaviour, LuaFunction? luaFunction, float totalTime, object?[]? parameters)
    {
        this.luaBehaviour = luaBehaviour ?? throw new ArgumentNullException(nameof(luaBehaviour));
        this.luaFunction = luaFunction;
        this.totalTime = totalTime;
        this.parameters = parameters ?? [];
        startTime = Engine.Time.time;
        StartWait(totalTime);
    }

    /// <summary>Raised after the call, and on <see cref="Cancel"/>.</summary>
    public event Action? OnComplete;

    /// <summary>The running wait; none while paused, finished or cancelled.</summary>
    public KorvaneCoroutine? Coroutine { get; private set; }

    internal float Remaining => totalTime - elapsedTime;

    public void Pause()
    {
        if (Coroutine is null)
        {
            Engine.Log.Error("Coroutine is null");
            return;
        }
        elapsedTime += Engine.Time.time - startTime;
        StopWait();
    }

    /// <summary>Waits again for what is left of the delay, if anything is.</summary>
    public void Resume()
    {
        if (Remaining <= 0) return;
        startTime = Engine.Time.time;
        StartWait(Remaining);
    }

    /// <summary>Ends the wait without the call; <see cref="OnComplete"/> is raised.</summary>
    public void Cancel()
    {
        StopWait();
        OnComplete?.Invoke();
    }

    void StartWait(float seconds)
    {
        StopWait();
        Coroutine = luaBehaviour.CoroutineManager?.StartCoroutine(Wait(seconds));
    }

    void StopWait()
    {
        if (Coroutine is null) return;
        luaBehaviour.CoroutineManager?.StopCoroutine(Coroutine);
        Coroutine = null;
    }

    IEnumerator Wait(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        Coroutine = null;
        elapsedTime = totalTime;
        luaFunction?.CallWithResults(parameters);
        OnComplete?.Invoke();
    }
}
