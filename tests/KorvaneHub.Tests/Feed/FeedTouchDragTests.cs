/*
 * Drives a snap-scroll pager with simulated fingers and a mouse wheel to see how a touch is shared
 * between the feed and the world behind it. The constructor wires the input module, the pager, its
 * scroll rectangle and the drag component, and records the touch-begin and touch-end events in a
 * list. Each test then checks two things where they apply: the card the pager rests on, and what
 * the world heard. A touch is held back until it is known to be a swipe or not, so the order and
 * timing of frames matter.
 */
using Engine;
using Engine.Input;
using Engine.UI;
using Korvane.Utilities;
using Korvane.Utilities.SnapScroll;
using KorvaneHub.UI;

namespace KorvaneHub.Tests.Feed;

/// <summary>A pager of plain cards with no interface over them, and one hub button at the bottom left.</summary>
public sealed class FeedTouchDragTests : IDisposable
{
    /// <summary>
    /// Height of a card and of the content, and the unit in which swipe lengths are given.
    /// </summary>
    const float Page = 1920f;
    readonly UiScene ui = new();
    readonly SnapScroll pager;
    readonly List<string> worldTouches = [];

    public FeedTouchDragTests()
    {
        var module = new SceneObject("Player Input Module");
        module.AddComponent<PlayerInput>();
        module.AddComponent<PlayerInputHelper>();
        Events.AddEvent(EventName.TouchBegin, _ => worldTouches.Add("begin"));
        Events.AddEvent(EventName.TouchEnd, _ => worldTouches.Add("end"));

        var area = ui.Make<RectTransform>("pager");
        // The area stays inactive until the pager, scroll rectangle and drag component hold their
        // references, so none of them becomes active half wired.
        area.gameObject.SetActive(false);
        var content = ui.Make<RectTransform>("content", area);
        content.anchorMin = content.anchorMax = new Vector2(0.5f, 0.5f);
        content.sizeDelta = new Vector2(1080f, Page);
        var template = new SceneObject("card");
        template.SetActive(false);
        template.AddComponent<RectTransform>().sizeDelta = new Vector2(1080f, Page);
        template.AddComponent<PlainCard>();
        var scroll = area.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = false;
        scroll.inertia = false;
        pager = area.gameObject.AddComponent<SnapScroll>();
        pager.content = content;
        pager.scrollRect = scroll;
        pager.cardPrefab = template;
        var drag = area.gameObject.AddComponent<FeedTouchDrag>();
        drag.snapScroll = pager;
        drag.scrollRect = scroll;
        area.gameObject.SetActive(true);

        var button = ui.Make<Image>("hub button");
        button.rectTransform.anchorMin = Vector2.zero;
        // The button spans the lowest 30 percent of the height and the leftmost 30 percent of the
        // width. On a 1080 by 1920 canvas that is x below 324 and y beyond 1344 from the top, so
        // (100, 1800) hits it and (800, 1500) does not.
        button.rectTransform.anchorMax = new Vector2(0.3f, 0.3f);
        ui.Step();
    }

    public void Dispose() => ui.Dispose();

    /// <summary>Presses at a point (screen pixels from the top-left) and moves by the offset over a few frames, then lets go.</summary>
    void Drag(Vector2 from, Vector2 by)
    {
        ui.Hub.Host.Input.PointerDown(1, from);
        ui.Step();
        // The offset is spread over six frames, so a swipe of -1152 moves 192 pixels a frame and
        // is seen as a movement, not a jump. The closing loop lets the pager settle but gives up
        // after 120 frames.
        for (int i = 1; i <= 6; i++)
        {
            ui.Hub.Host.Input.PointerMove(1, from + by * (i / 6f));
            ui.Step();
        }
        ui.Hub.Host.Input.PointerUp(1, from + by);
        ui.Step();
        for (int frame = 0; frame < 120 && pager.IsContentMoving; frame++) ui.Step();
    }

    /// <summary>
    /// Screen points count from the top, so a negative y offset moves the finger up. At 0.6 of a
    /// page it passes the halfway mark, and the feed takes the touch whole: the world gets neither
    /// its begin nor its end.
    /// </summary>
    [Fact]
    public void A_world_touch_that_moves_up_half_a_page_swipes_to_the_next_card_and_never_reaches_the_world()
    {
        Drag(new Vector2(800f, 1500f), new Vector2(0f, -0.6f * Page));

        Assert.Equal(1, pager.CurrentCardIndex);
        Assert.Empty(worldTouches);
    }

    /// <summary>
    /// The first case is a longer upward move than the swipe that turns a page, yet it does nothing
    /// because it begins on the button. The other two are released to the world as a complete begin
    /// and end pair.
    /// </summary>
    [Theory]
    [InlineData("on the hub interface", 100f, 1800f, 0f, -1200f, "")]
    [InlineData("sideways", 800f, 1500f, -900f, -200f, "begin end")]
    [InlineData("a tap", 800f, 1500f, 0f, -5f, "begin end")]
    public void A_touch_on_the_hub_interface_a_sideways_one_or_a_tap_leaves_the_feed_where_it_is(string touch, float x, float y, float dx, float dy, string world)
    {
        Drag(new Vector2(x, y), new Vector2(dx, dy));

        Assert.Equal(0, pager.CurrentCardIndex);
        Assert.Equal(0f, pager.content!.anchoredPosition.y, 1);
        Assert.True(world == string.Join(' ', worldTouches), $"{touch}: the world heard \"{string.Join(' ', worldTouches)}\"");
    }

    [Fact]
    public void A_touch_held_still_reaches_the_world_while_it_is_held()
    {
        ui.Hub.Host.Input.PointerDown(1, new Vector2(800f, 1500f));
        ui.Step();
        Assert.Empty(worldTouches);

        // Twice the decision time passes without movement or release, so the begin must come from
        // the waiting time alone. The end follows only when the finger lifts.
        ui.Hub.Host.Advance(2 * FeedTouchDrag.DecideSeconds);

        Assert.Equal(["begin"], worldTouches);
        ui.Hub.Host.Input.PointerUp(1, new Vector2(800f, 1500f));
        ui.Step();
        Assert.Equal(["begin", "end"], worldTouches);
    }

    /// <summary>
    /// Eight frames of wheel movement make one burst, which must turn one page and not one page per
    /// event. The frames after it let the burst end before the pager is given time to settle.
    /// </summary>
    [Fact]
    public void The_wheel_over_the_feed_pages_it()
    {
        ui.Hub.Host.Input.MoveMouse(new Vector2(800f, 900f));
        for (int frame = 0; frame < 30; frame++)
        {
            if (frame < 8) ui.Hub.Host.Input.Scroll(new Vector2(0f, -6f));
            ui.Step();
        }
        for (int frame = 0; frame < 240 && pager.IsContentMoving; frame++) ui.Step();

        Assert.Equal(1, pager.CurrentCardIndex);
    }

    /// <summary>
    /// The callbacks are empty so that the pager's movement is tested without cards that load or
    /// react to anything.
    /// </summary>
    sealed class PlainCard : Behaviour, ISnapScrollCard
    {
        public void OnActivityChange(bool isActive) { }
        public void OnVisibilityChange(float percent, int moveDirection) { }
        public void OnFocusChange(bool isFocused) { }
        public void OnIndexChange(int index) { }
        public void OnTransition(int otherIndex, float percent) { }
        public void OnTransition(ISnapScrollCard? otherCard, float percent) { }
        public void OnUserInteractBegin() { }
        public void OnUserInteractUpdate() { }
        public void OnUserInteractEnd() { }
    }
}
