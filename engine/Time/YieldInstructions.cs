namespace Engine;

/// <summary>A wait that the routine runner itself resolves; these hold no state, so one instance can be yielded again and again.</summary>
public abstract class YieldInstruction;

/// <summary>Waits this many seconds of scaled time, counted from the yield.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float seconds { get; } = NotNaN(seconds);

    internal static float NotNaN(float seconds) =>
        float.IsNaN(seconds) ? throw new ArgumentOutOfRangeException(nameof(seconds), "a wait needs a number of seconds, not NaN") : seconds;
}

/// <summary>Waits this many seconds of real time, whatever the time scale, counted from the yield.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float seconds { get; } = WaitForSeconds.NotNaN(seconds);
}

/// <summary>Resumes after the frame has rendered, before objects marked for destruction go.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction;

/// <summary>Resumes after the next physics step and its callbacks.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction;

/// <summary>Waits until the condition holds; it is checked once per frame in the routine phase.</summary>
public sealed class WaitUntil(Func<bool> condition) : CustomYieldInstruction
{
    readonly Func<bool> condition = condition ?? throw new ArgumentNullException(nameof(condition));

    public override bool KeepWaiting => !condition();
}

/// <summary>Waits while the condition holds; it is checked once per frame in the routine phase.</summary>
public sealed class WaitWhile(Func<bool> condition) : CustomYieldInstruction
{
    readonly Func<bool> condition = condition ?? throw new ArgumentNullException(nameof(condition));

    public override bool KeepWaiting => condition();
}
