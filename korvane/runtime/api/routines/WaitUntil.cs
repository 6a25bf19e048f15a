namespace Korvane.API;

/// <summary>
/// Waits until the predicate returns true; it is asked once per end-of-frame step. An error the predicate
/// raises is not the routine's: it reaches the scheduler.
/// </summary>
public sealed class WaitUntil(Func<bool> predicate) : KorvaneYieldInstruction
{
    Func<bool>? predicate = predicate ?? throw new ArgumentNullException(nameof(predicate));

    public override bool KeepWaiting => predicate is { } condition && !condition();

    public override void Dispose() => predicate = null;
}
