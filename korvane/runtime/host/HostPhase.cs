namespace Korvane;

/// <summary>How far a script host has come after its script ran; it only moves forward.</summary>
internal enum HostPhase
{
    Created,
    Started,
    StreamCompleted,
    /// <summary>"OnDestroy" and the clean-up have run; the environment goes a dispatcher pass later.</summary>
    TornDown,
}
