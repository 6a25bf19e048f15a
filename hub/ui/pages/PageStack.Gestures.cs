using Engine;
using Korvane.Utilities;
using KorvaneHub.Data;

namespace KorvaneHub.UI;

public sealed partial class PageStack
{
    /// <summary>A swipe starts within this share of the screen width from the left edge.</summary>
    public const float StartThreshold = 0.05f;
    /// <summary>The horizontal travel, as a share of the screen width, at which a swipe is recognised.</summary>
    public const float SwipeDistanceThreshold = 0.05f;
    /// <summary>A release past this share of the screen width closes the page.</summary>
    public const float Threshold = 0.5f;
    /// <summary>A release faster than this, in screen pixels per second, closes the page.</summary>
    public const float SpeedThreshold = 450f;

    Vector2 firstInputPos;
    float firstInputTime;
    Vector2 lastInputPos;
    bool swipeIsValid;
    bool swipeDetected;
    bool wasPressed;
    BasePage? backPage;
    BasePage? currentPage;

    /// <summary>
    /// The edge swipe that closes the top page, once a frame on the focused stack: a touch starting at the
    /// left edge drags the page right; released past half the width or fast enough, it closes, else it
    /// snaps back.
    /// </summary>
    public void HandleGestures()
    {
        if (stack.Count <= 1 || !GesturesEnabled) return;
        var input = PlayerInputHelper.Instance;
        int touches = input?.GetTouchCount() ?? 0;
        if (touches > 0) lastInputPos = input!.GetTouchPosition(0);
        bool pressed = touches > 0;
        bool touchDown = pressed && !wasPressed, drag = pressed && wasPressed, release = !pressed && wasPressed;
        wasPressed = pressed;

        if (touchDown) BeginGesture();
        else if (drag && swipeIsValid) Drag();
        else if (release) Release();
    }

    void BeginGesture()
    {
        swipeIsValid = swipeDetected = false;
        currentPage = null;
        firstInputPos = lastInputPos;
        firstInputTime = Time.unscaledTime;
        float width = Screen.width;
        if (width <= 0f) return;
        float t = Mathf.Clamp01(lastInputPos.x / width);
        swipeIsValid = t > 0f && t < StartThreshold && LastPage is { UseSwipeGestures: true };
    }

    void Drag()
    {
        float width = Screen.width;
        if (!swipeDetected)
        {
            if (lastInputPos.x - firstInputPos.x < SwipeDistanceThreshold * width) return;
            Events.InvokeEvent(PlatformEvents.OnLastPageMoveBegin, null);
            currentPage = stack[^1];
            backPage = stack[^2];
            if (!ShouldAnimateBack(backPage, currentPage)) backPage.Show(true, false);
            swipeDetected = true;
        }
        // The page under the finger was closed another way (the back key): the close carries the move on.
        if (LastPage != currentPage)
        {
            EndGesture();
            return;
        }
        var current = currentPage!;
        var back = backPage!;
        float scale = Canvas is { } canvas ? canvas.rootCanvas.scaleFactor : 1f;
        float dx = Mathf.Max(0f, (lastInputPos.x - firstInputPos.x) / scale);
        float dy = (lastInputPos.y - firstInputPos.y) / scale;
        float progress = width > 0f ? dx / (width / scale) : 0f;
        current.Lerp(1f - progress);
        current.OnDrag(new Vector2(dx, dy), current.pageArgs is { animateBack: false });
        if (ShouldAnimateBack(back, current)) back.Lerp(progress * 0.5f + 0.5f);
    }

    void Release()
    {
        if (!swipeIsValid || !swipeDetected || currentPage is null || backPage is null) return;
        var current = currentPage;
        var back = backPage;
        EndGesture();
        if (back.IsFocused || LastPage != current)
        {
            // Nothing to decide, but the move that began must still end, or the pages beneath stay frozen.
            Events.InvokeEvent(PlatformEvents.OnLastPageMoveEnd, null);
            return;
        }
        float width = Screen.width;
        float travel = Mathf.Max(0f, lastInputPos.x - firstInputPos.x);
        float t = width > 0f ? Mathf.Clamp01(travel / width) : 0f;
        float seconds = Time.unscaledTime - firstInputTime;
        float speed = seconds > 0f ? Mathf.Abs(lastInputPos.x - firstInputPos.x) / seconds : 0f;
        if (t > Threshold || speed > SpeedThreshold)
        {
            current.DestroyPage(false);
            return;
        }
        if (ShouldAnimateBack(back, current))
        {
            back.Hide(false, true);
        }
        else if (!current.PanelTweener.IsHidden)
        {
            back.RemoveBackButtonBehaviour();
            current.OnPageShown += _ => back.Hide(true, true);
        }
        // The page is back in place: whatever froze for the move may go on.
        current.OnPageShown += _ => Events.InvokeEvent(PlatformEvents.OnLastPageMoveEnd, null);
        current.Show(false, true);
    }

    void EndGesture()
    {
        swipeIsValid = swipeDetected = false;
        currentPage = null;
        backPage = null;
    }
}
