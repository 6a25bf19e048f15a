namespace Engine;

/// <summary>
/// A wait that a routine yields: the routine stays suspended while <see cref="KeepWaiting"/> is true,
/// checked once per resumption phase on the main thread.
/// </summary>
public abstract class CustomYieldInstruction
{
    public abstract bool KeepWaiting { get; }
}
