/*
 * Drives a vertical scroll view with simulated drags, flicks, wheel turns and taps, and checks how
 * far its content moves. ScrollView builds the same list for the tests, varying just the movement
 * type and inertia, and runs one frame before handing it over. The tests then send input through
 * UiScene and read Y, which is 0 at the top of the list and 600 - 200 = 400 at its end.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class ScrollRectTests
{
    /// <summary>A 200x200 vertical view over a 200x600 list anchored at its top.</summary>
    sealed class ScrollView
    {
        public ScrollView(UiScene ui, ScrollRect.MovementType movement, bool inertia)
        {
            // Panel puts an Image on the view, which gives the raycaster a graphic under the
            // pointer; the content rectangle has none of its own.
            var view = ui.Panel("view", new Rect(0, 0, 200, 200));
            view.gameObject.AddComponent<RectMask2D>();
            Scroll = view.gameObject.AddComponent<ScrollRect>();
            Content = ui.Rect("content", new Rect(0, 0, 1, 1), view.rectTransform);
            // Anchors along the top edge with the pivot there too make anchoredPosition.y the
            // distance scrolled. A sizeDelta x of 0 keeps the content as wide as the view.
            Content.anchorMin = new Vector2(0, 1);
            Content.anchorMax = Vector2.one;
            Content.pivot = new Vector2(0.5f, 1);
            Content.sizeDelta = new Vector2(0, 600);
            Content.anchoredPosition = Vector2.zero;
            Scroll.content = Content;
            Scroll.horizontal = false;
            Scroll.movementType = movement;
            Scroll.inertia = inertia;
            ui.Step();
        }

        public ScrollRect Scroll { get; }
        public RectTransform Content { get; }
        public float Y => Content.anchoredPosition.y;
    }

    [Fact]
    public void Dragging_moves_the_content_with_the_pointer()
    {
        using var ui = new UiScene();
        var view = new ScrollView(ui, ScrollRect.MovementType.Elastic, inertia: false);

        // The pointer passes y 80, 110, 140 and 170. Following starts from 80, so the content
        // moves 170 - 80 = 90.
        ui.Drag(new Vector2(100, 50), new Vector2(100, 170), steps: 4);

        // The first step (30 pixels) crossed the drag threshold; the drag follows from there.
        Assert.Equal(90f, view.Y, 3);
    }

    [Theory]
    [InlineData(ScrollRect.MovementType.Clamped, 0f, 0f)]
    [InlineData(ScrollRect.MovementType.Unrestricted, -100f, -100f)]
    public void Pulling_past_the_top_stops_or_is_allowed_by_movement_type(ScrollRect.MovementType movement, float whileHeld, float afterwards)
    {
        using var ui = new UiScene();
        var view = new ScrollView(ui, movement, inertia: false);

        ui.Press(new Vector2(100, 60));
        ui.Step();
        // These 10 pixels start the drag without moving the content, so the unrestricted case ends
        // at -100 and not at -110.
        ui.Move(new Vector2(100, 50));
        ui.Step();
        // The target lies below the screen, so the drag has to go on after the pointer leaves the
        // view.
        ui.Move(new Vector2(100, -50));
        ui.Step();
        Assert.Equal(whileHeld, view.Y, 3);
        ui.Release(new Vector2(100, -50));
        // Thirty more frames with inertia off show that neither movement type shifts the content
        // once the pointer is up.
        ui.Step(30);

        Assert.Equal(afterwards, view.Y, 3);
    }

    [Fact]
    public void An_elastic_pull_past_the_top_stretches_less_than_the_pointer_and_springs_back()
    {
        using var ui = new UiScene();
        var view = new ScrollView(ui, ScrollRect.MovementType.Elastic, inertia: false);

        ui.Press(new Vector2(100, 160));
        ui.Step();
        ui.Move(new Vector2(100, 150));
        ui.Step();
        ui.Move(new Vector2(100, 50));
        ui.Step();
        float stretched = view.Y;
        ui.Release(new Vector2(100, 50));
        ui.Step();
        float oneFrameLater = view.Y;
        ui.Step(60);

        // The pointer pulled 100 units past the edge, so anything from -99 to -1 means the content
        // gave way, but by less than the pointer moved.
        Assert.InRange(stretched, -99f, -1f);
        // One frame after release the content must have started back without overshooting the
        // edge.
        Assert.InRange(oneFrameLater, stretched + 0.01f, 0f);
        // The spring slows as it closes in; a second later it is well within a unit of the edge.
        Assert.InRange(view.Y, -0.5f, 0f);
    }

    [Fact]
    public void A_flick_keeps_the_content_moving_after_release_ever_slower_until_it_stops()
    {
        using var ui = new UiScene();
        var view = new ScrollView(ui, ScrollRect.MovementType.Clamped, inertia: true);

        ui.Drag(new Vector2(100, 20), new Vector2(100, 120), steps: 2);
        // Drag has already run the frame that handled the release, so what is measured from here
        // on is pure glide.
        float atRelease = view.Y;
        var speeds = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            speeds.Add(view.Scroll.velocity.y);
            ui.Step();
        }

        Assert.True(view.Y > atRelease, $"content stayed at {view.Y}");
        // Zipping the list with itself shifted by one compares neighbouring samples: five speeds
        // make four pairs, and the later one must be strictly smaller.
        Assert.All(speeds.Zip(speeds.Skip(1)), pair => Assert.True(pair.Second < pair.First));
        ui.Step(600);
        // The comparison is exact, so the glide has to end at zero and not fade towards it for
        // ever.
        Assert.Equal(0f, view.Scroll.velocity.y);
        Assert.InRange(view.Y, atRelease, 400f);
    }

    [Fact]
    public void Stopping_the_movement_ends_the_glide()
    {
        using var ui = new UiScene();
        // Unrestricted movement has no edge to stop at or spring back from, so StopMovement alone
        // must account for the content standing still.
        var view = new ScrollView(ui, ScrollRect.MovementType.Unrestricted, inertia: true);
        ui.Drag(new Vector2(100, 20), new Vector2(100, 120), steps: 2);

        view.Scroll.StopMovement();
        float stopped = view.Y;
        ui.Step(10);

        Assert.Equal(stopped, view.Y);
    }

    [Fact]
    public void The_normalized_position_runs_from_the_bottom_to_the_top_and_moves_the_content()
    {
        using var ui = new UiScene();
        var view = new ScrollView(ui, ScrollRect.MovementType.Elastic, inertia: false);
        var heard = new List<Vector2>();
        view.Scroll.onValueChanged.AddListener(heard.Add);
        // Position 1 is the top of the list and 0 the end, so Y is (1 - position) * 400.
        Assert.Equal(1f, view.Scroll.verticalNormalizedPosition, 4);

        view.Scroll.verticalNormalizedPosition = 0f;
        Assert.Equal(400f, view.Y, 3);
        view.Scroll.verticalNormalizedPosition = 0.5f;
        Assert.Equal(200f, view.Y, 3);
        ui.Step();

        // Two writes before the frame are reported once, with the last value. The listener was
        // added after the constructor's frame, so nothing from the set-up is in the list.
        Assert.Single(heard);
        Assert.Equal(0.5f, heard[0].y, 4);
    }

    [Fact]
    public void The_wheel_turned_towards_the_user_scrolls_down_the_list()
    {
        using var ui = new UiScene();
        var view = new ScrollView(ui, ScrollRect.MovementType.Clamped, inertia: false);
        view.Scroll.scrollSensitivity = 30;

        // Two notches down at 30 units each scroll 60. The five notches up would give 60 - 150 =
        // -90, which clamping holds at 0.
        ui.Scroll(new Vector2(100, 100), new Vector2(0, -2));
        Assert.Equal(60f, view.Y, 3);
        ui.Scroll(new Vector2(100, 100), new Vector2(0, 5));

        Assert.Equal(0f, view.Y, 3);
    }

    [Fact]
    public void A_button_in_the_list_clicks_on_a_tap_but_not_when_the_list_is_dragged_over_it()
    {
        using var ui = new UiScene();
        var view = new ScrollView(ui, ScrollRect.MovementType.Elastic, inertia: false);
        var button = ControlTests.MakeButton(ui, view.Content);
        button.rectTransform.anchorMin = button.rectTransform.anchorMax = new Vector2(0, 1);
        button.rectTransform.pivot = new Vector2(0, 1);
        button.rectTransform.sizeDelta = new Vector2(200, 100);
        button.rectTransform.anchoredPosition = Vector2.zero;
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        ui.Step();

        // The button covers y 100 to 200 and rises with the list to start at 130, so the release
        // at 190 is still over it. The missing click therefore comes from the drag, not from the
        // pointer having left. The first 10 pixels start the drag, leaving 30.
        ui.Drag(new Vector2(100, 150), new Vector2(100, 190), steps: 4);
        Assert.Equal(0, clicks);
        Assert.Equal(30f, view.Y, 3);

        ui.Tap(new Vector2(100, 190));
        Assert.Equal(1, clicks);
    }
}
