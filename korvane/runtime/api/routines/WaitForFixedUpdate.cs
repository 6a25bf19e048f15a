namespace Korvane.API;

/// <summary>
/// Waits until a physics step has completed; the routine then goes on at the next end-of-frame step, as
/// routines are only stepped there.
/// </summary>
public sealed class WaitForFixedUpdate : KorvaneYieldInstruction
{
    bool endOfFixedUpdate;

    /// <summary>Reading the signal consumes it, so yielding this wait again waits for another physics step.</summary>
    public override bool isEndOfFixedUpdate
    {
        get
        {
            bool signalled = endOfFixedUpdate;
            endOfFixedUpdate = false;
            return signalled;
        }
        set => endOfFixedUpdate = value;
    }

    public override bool KeepWaiting => !isEndOfFixedUpdate;
}
