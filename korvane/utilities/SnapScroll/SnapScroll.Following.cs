using Engine;

namespace Korvane.Utilities.SnapScroll;

public sealed partial class SnapScroll
{
    /// <summary>
    /// Reads where the content is, measured from reference index <paramref name="reference"/> (moved on by
    /// whole pages once the content is more than a page away), and tells the cards: placement and activity
    /// when the side changes, visibility, the half-page focus rule, and the transition.
    /// </summary>
    void FollowContent(int reference)
    {
        float h = cardHeight, y = content!.anchoredPosition.y;
        float pages = (y - h * reference) / h;
        if (MathF.Abs(pages) > 1f)
        {
            reference += (int)pages;
            lastSign = 0f;
        }
        if (reference < 0 || reference > GetLimit()) return;
        // The remainder keeps the sign of the dividend, as the side of the reference card needs.
        float d = (y - h * reference) % h;
        if (d == 0f) return;
        int side = d > 0f ? 1 : -1;
        if (side != lastSign)
        {
            lastSign = side;
            Place(reference + side);
            SetActivePair(reference, reference + side);
        }
        StepVisibility(reference, side * (1f - MathF.Abs(d / h)));
        float r = d / h;
        MoveTarget(moveTargetIndex, r >= 0.5f ? reference + 1 : r <= -0.5f ? reference - 1 : reference);
        if ((long)reference + side <= GetLimit()) StepTransition(reference, reference + side, side, r);
        isContentMoving = true;
    }

    /// <summary>Puts the card of index <paramref name="index"/> in its place; one that showed another index is reset and re-indexed.</summary>
    void Place(int index)
    {
        if (index < 0 || index > GetLimit()) return;
        var data = Slot(index);
        data.SetAnchoredPosition(new Vector2(0f, -cardHeight * index));
        if (data.AssignedIndex == index) return;
        data.snapScrollCard.OnActivityChange(false);
        data.snapScrollCard.OnVisibilityChange(0f, 0);
        data.snapScrollCard.OnFocusChange(false);
        data.AssignedIndex = index;
    }

    void MoveTarget(int from, int to)
    {
        if (to == from || to < 0 || to > GetLimit()) return;
        MoveFocus(from, to);
        moveTargetIndex = to;
        OnContentChange.Invoke();
    }

    /// <summary>The old card always loses the focus before the new one gains it; the same card only gains it.</summary>
    void MoveFocus(int from, int to)
    {
        if (from < 0 || to < 0) return;
        if (from != to) Slot(from).snapScrollCard.OnFocusChange(false);
        Slot(to).snapScrollCard.OnFocusChange(true);
    }

    /// <summary>Every card outside the pair goes inactive, then <paramref name="other"/> becomes active; <paramref name="current"/> is not told.</summary>
    void SetActivePair(int current, int other)
    {
        int limit = GetLimit();
        if (current < 0 || other < 0 || current > limit || other > limit) return;
        int n = cardPool.Count, currentSlot = current % n, otherSlot = other % n;
        for (int slot = 0; slot < n; slot++)
            if (slot != currentSlot && slot != otherSlot) cardPool[slot].snapScrollCard.OnActivityChange(false);
        cardPool[otherSlot].snapScrollCard.OnActivityChange(true);
    }

    /// <summary><paramref name="value"/> carries the side in its sign: the reference card gets it (negated when ahead), its neighbour the rest of the page.</summary>
    void StepVisibility(int reference, float value)
    {
        int direction = value - previousvisibilityPercent >= 0f ? 1 : -1;
        if (value >= 0f)
        {
            Slot(reference).snapScrollCard.OnVisibilityChange(-value, direction);
            if ((long)reference + 1 <= GetLimit()) Slot(reference + 1).snapScrollCard.OnVisibilityChange(1f - MathF.Abs(value), direction);
        }
        else
        {
            Slot(reference).snapScrollCard.OnVisibilityChange(value, direction);
            if (reference >= 1) Slot(reference - 1).snapScrollCard.OnVisibilityChange(1f - MathF.Abs(value), direction);
        }
        previousvisibilityPercent = value;
    }

    void StepTransition(int from, int to, float direction, float share)
    {
        if (to < 0) return;
        float progress = direction * share;
        var a = Slot(from).snapScrollCard;
        var b = Slot(to).snapScrollCard;
        a.OnTransition(to, progress);
        b.OnTransition(from, -progress);
        a.OnTransition(b, progress);
        b.OnTransition(a, -progress);
    }
}
