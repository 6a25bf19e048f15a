namespace Korvane.API;

/// <summary>Waits for the scheduler's next end-of-frame signal.</summary>
public sealed class WaitForEndOfFrame : KorvaneYieldInstruction
{
    bool endOfUpdate;

    /// <summary>Reading the signal consumes it, so yielding this wait again waits for the next frame.</summary>
    public override bool isEndOfUpdate
    {
        get
        {
            bool signalled = endOfUpdate;
            endOfUpdate = false;
            return signalled;
        }
        set => endOfUpdate = value;
    }

    public override bool KeepWaiting => !isEndOfUpdate;
}
