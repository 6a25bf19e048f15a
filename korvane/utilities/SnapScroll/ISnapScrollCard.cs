namespace Korvane.Utilities.SnapScroll;

/// <summary>
/// A card of the pager, told how it takes part as the feed moves. A card must accept the same activity or
/// focus value twice in a row, its present index again, and an index beyond the pager's limit.
/// </summary>
public interface ISnapScrollCard
{
    /// <summary>The card joined, or left, the active pair: the current card and the neighbour the content moves towards.</summary>
    void OnActivityChange(bool isActive);

    /// <summary>
    /// |percent| is the card's visible share of the page. While the content moves, the card at the
    /// reference index gets 0 or below and its neighbour 0 or above; moveDirection is +1 when the value did
    /// not fall since the last one, else -1, and 0 on a reset.
    /// </summary>
    void OnVisibilityChange(float percent, int moveDirection);

    void OnFocusChange(bool isFocused);

    /// <summary>The card now shows feed index <paramref name="index"/>.</summary>
    void OnIndexChange(int index);

    /// <summary>How far the transition to the other card has gone: the reference card gets 0 to 1, its neighbour the negated value.</summary>
    void OnTransition(int otherIndex, float percent);

    /// <summary>The same pairing with the other card itself (none when the pager is enabled).</summary>
    void OnTransition(ISnapScrollCard? otherCard, float percent);

    void OnUserInteractBegin();

    void OnUserInteractUpdate();

    void OnUserInteractEnd();
}
