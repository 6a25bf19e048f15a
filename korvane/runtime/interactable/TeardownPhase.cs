namespace Korvane;

/// <summary>How far an interactable's teardown has come; it only moves forward.</summary>
internal enum TeardownPhase
{
    Live,
    /// <summary>The tree is torn down and the scripts have run their clean-up; nothing new wakes.</summary>
    PreDestroyed,
    /// <summary>The object is gone; its Lua state is closed one dispatcher pass later.</summary>
    Destroyed,
}
