namespace Korvane;

/// <summary>How far a node's wake has come; it only moves forward.</summary>
internal enum NodePhase
{
    Added,
    /// <summary>Its hosts are listed in priority order.</summary>
    Checked,
    /// <summary>Every script of its subtree has run its chunk.</summary>
    Initialized,
    Awake,
    Started,
    StreamCompleted,
}
