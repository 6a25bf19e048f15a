namespace Korvane.Utilities;

/// <summary>What a <see cref="ITouchGesture"/> makes of a touch it watches.</summary>
public enum TouchVerdict
{
    /// <summary>Not clear yet: the touch stays held back.</summary>
    Undecided,
    /// <summary>Not the gesture's: the touch goes on the bus from its beginning, as if never held back.</summary>
    Released,
    /// <summary>The gesture's (a swipe): nothing of the touch reaches the bus, up to its end.</summary>
    Taken,
}

/// <summary>
/// A gesture of the app's own (the feed's swipe) that may take a world touch for itself before scripts see
/// it. A touch it watches is held back from the bus until the gesture gives it up, so a touch that becomes
/// the gesture never reaches an interactable.
/// </summary>
public interface ITouchGesture
{
    /// <summary>A world touch began; true when the gesture wants to watch it.</summary>
    bool Watch(Touch touch);

    /// <summary>The watched touch moved or was held (every frame until decided).</summary>
    TouchVerdict Decide(Touch touch);

    /// <summary>A taken touch moved or was held.</summary>
    void Follow(Touch touch);

    /// <summary>The watched or taken touch ended (after a release the gesture hears no more of it).</summary>
    void End(Touch touch);
}
