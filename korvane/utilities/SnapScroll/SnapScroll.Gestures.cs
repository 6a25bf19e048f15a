using System.Collections;
using Engine;
using Engine.UI;

namespace Korvane.Utilities.SnapScroll;

public sealed partial class SnapScroll
{
    const float DragFlickSpeed = 1000f;
    const float WheelFlickSpeed = 500f;
    const float WheelGestureTimeout = 2.5f;

    float startDragTime;
    Vector2 startDragPosition;
    float startScrollTime;
    float lastScrollTime;
    bool isScrolling;
    float currentScrollDelta;
    float totalScrollDelta;
    float lastScrollTreshold = float.MaxValue;
    bool scrollEndByThreshold;

    public void OnBeginDrag(PointerEventData eventData)
    {
        InteractionBegin();
        startDragPosition = eventData.position;
        startDragTime = Time.unscaledTime;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.position.y != startDragPosition.y) InteractionUpdate();
    }

    /// <summary>
    /// Snaps to the page the gesture picked. The feed page may call it with an event of its own to end an
    /// interaction that something else interrupted.
    /// </summary>
    public void OnEndDrag(PointerEventData eventData)
    {
        float elapsed = Time.unscaledTime - startDragTime;
        // A drag that ends in the instant it began has no speed to judge; it still ends, on the current page,
        // rather than leaving the content between pages and the cards in the middle of an interaction.
        if (elapsed <= 0f)
        {
            InteractionEnd(moveTargetIndex);
            return;
        }
        float delta = eventData.position.y - startDragPosition.y;
        InteractionEnd(TargetIndex(delta, MathF.Abs(delta) / Screen.height, MathF.Abs(delta / elapsed), DragFlickSpeed));
    }

    public void OnScroll(PointerEventData eventData)
    {
        float wheel = eventData.scrollDelta.y, amount = MathF.Abs(wheel);
        currentScrollDelta = amount;
        if (isSnapping)
        {
            lastScrollTreshold = Mathf.Max(lastScrollTreshold, amount);
            return;
        }
        if (amount <= minScrollLimit)
        {
            InteractionUpdate();
            return;
        }
        if (scrollEndByThreshold)
        {
            // Trackpad inertia after a flick comes as weaker and weaker deltas; the threshold decays with them.
            // Below zero its power is not a number, and then nothing exceeds it until a new gesture begins.
            float dt = Time.deltaTime;
            lastScrollTreshold -= Mathf.Max(dt, dt * MathF.Pow(lastScrollTreshold, 1.5f));
            if (amount > lastScrollTreshold + 0.5f) BeginWheelGesture();
            else InteractionUpdate();
            return;
        }
        if (!isScrolling)
        {
            BeginWheelGesture();
            return;
        }
        lastScrollTime = Time.unscaledTime;
        float moved = wheel * nativeScrollSensitivity;
        var position = content!.anchoredPosition;
        content.anchoredPosition = new Vector2(position.x, position.y - moved);
        totalScrollDelta -= moved;
        if (TryEndWheelGesture(flickOnly: true))
        {
            scrollEndByThreshold = true;
            lastScrollTreshold = Mathf.Max(lastScrollTreshold, amount);
        }
        else
        {
            InteractionUpdate();
        }
    }

    /// <summary>A wheel gesture ends at the first frame after a small final delta, or 2.5 s after its last moving step.</summary>
    protected override void LateUpdate()
    {
        bool quiet = currentScrollDelta < minScrollLimit || Time.unscaledTime - lastScrollTime > WheelGestureTimeout;
        if (!quiet || lastScrollTime <= 0f) return;
        if (isScrolling) TryEndWheelGesture(flickOnly: false);
        lastScrollTime = 0f;
        scrollEndByThreshold = false;
    }

    void BeginWheelGesture()
    {
        InteractionBegin();
        totalScrollDelta = 0f;
        startScrollTime = lastScrollTime = Time.unscaledTime;
        isScrolling = true;
        lastScrollTreshold = -1f;
        scrollEndByThreshold = false;
    }

    bool TryEndWheelGesture(bool flickOnly)
    {
        float elapsed = Time.unscaledTime - startScrollTime;
        if (elapsed <= 0f) return false;
        float ratio = MathF.Abs(totalScrollDelta) / Screen.height, speed = MathF.Abs(totalScrollDelta / elapsed);
        if (flickOnly && !IsFlick(ratio, speed, WheelFlickSpeed)) return false;
        InteractionEnd(TargetIndex(totalScrollDelta, ratio, speed, WheelFlickSpeed));
        totalScrollDelta = 0f;
        isScrolling = false;
        return true;
    }

    bool IsFlick(float ratio, float speed, float flickSpeed) => ratio > snapThreshold && speed > snapMinSpeed * flickSpeed;

    /// <summary>A flick moves one page on from where the content is, in its direction; anything else settles on the current index.</summary>
    int TargetIndex(float delta, float ratio, float speed, float flickSpeed)
    {
        if (!IsFlick(ratio, speed, flickSpeed)) return moveTargetIndex;
        long from = currentIndexAtInteractBegin;
        long pages = (long)((content!.anchoredPosition.y - cardHeight * from) / cardHeight);
        return delta > 0f ? (int)Math.Min(from + pages + 1, GetLimit()) : (int)Math.Max(from + pages - 1, 0);
    }

    void InteractionBegin()
    {
        if (snapRoutine is not null) StopCoroutine(snapRoutine);
        snapRoutine = null;
        isSnapping = isContentMoving = false;
        lastSign = 0f;
        currentIndexAtInteractBegin = moveTargetIndex;
        OnUserInteractBegin.Invoke();
        foreach (var card in cardPool) card.snapScrollCard.OnUserInteractBegin();
    }

    void InteractionUpdate()
    {
        FollowContent(currentIndexAtInteractBegin);
        OnUserInteractUpdate.Invoke();
        foreach (var card in cardPool) card.snapScrollCard.OnUserInteractUpdate();
    }

    /// <summary>The snap's first step runs at once, so the cards hear it before the end of the interaction.</summary>
    void InteractionEnd(int target)
    {
        if (target >= 0 && !isSnapping) BeginSnap(currentIndexAtInteractBegin, target);
        OnUserInteractEnd.Invoke();
        foreach (var card in cardPool) card.snapScrollCard.OnUserInteractEnd();
    }

    void BeginSnap(int from, int to)
    {
        if (cardPool.Count == 0 || !isActiveAndEnabled) return;
        snapRoutine = StartCoroutine(Snap(from, to));
    }

    IEnumerator Snap(int from, int to)
    {
        isSnapping = true;
        var begin = content!.anchoredPosition;
        var target = new Vector2(0f, cardHeight * to);
        float time = 0f, d = snapTransitionDuration;
        float duration = MathF.Min(d / 2f + d / 2f * MathF.Pow(MathF.Abs(target.y - begin.y) / cardHeight, 0.4f), 1f);
        while (time < 1f)
        {
            time += Time.deltaTime / duration;
            content.anchoredPosition = begin + (target - begin) * Mathf.Clamp01(Easings.EaseOutSine(MathF.Min(time, 1f)));
            FollowContent(from);
            yield return null;
        }

        content.anchoredPosition = target;
        isSnapping = isContentMoving = false;
        snapRoutine = null;
        MoveTarget(moveTargetIndex, to);
        Place(to);
        SetActivePair(to, to);
        // Through a whole number, so a small negative remainder counts as +0, not as a side.
        StepVisibility(from, (int)MathF.Round(previousvisibilityPercent));
        int direction = to < from ? -1 : 1;
        StepTransition(from, to, direction, direction);
        MoveFocus(from, to);
        Place(to + direction);
        Place(to - direction);
    }
}
