using Engine;

namespace Korvane.API;

/// <summary>
/// A wait that a script routine yields. Unlike the engine's own waits, it pauses and resumes with its
/// routine, and the routine scheduler releases it with its own end-of-frame and after-physics-step
/// signals (<see cref="isEndOfUpdate"/>, <see cref="isEndOfFixedUpdate"/>).
/// </summary>
public abstract class KorvaneYieldInstruction : CustomYieldInstruction
{
    /// <summary>Set by the scheduler at the end of each frame while this wait is pending.</summary>
    public virtual bool isEndOfUpdate { get; set; }

    /// <summary>Set by the scheduler after each physics step while this wait is pending.</summary>
    public virtual bool isEndOfFixedUpdate { get; set; }

    /// <summary>The routine was stopped: let go of what the wait holds.</summary>
    public virtual void Dispose() { }

    public virtual void Pause() { }

    public virtual void Resume() { }
}
