/*
 * Drives a SimpleJoystick with pointer input and checks its base, its stick and its two outputs.
 * Build comes first in each test; Press, DragTo and Release then queue one pointer change and run
 * one frame. The static OnBothAxisChanged event reports the raw deflection, collected in unramped,
 * while GetInput returns a value that grows with the time held and eases to zero after release.
 * The last test follows that value on into the OnMove notices.
 */
using Engine;
using Engine.Hosting;
using Engine.UI;
using Korvane.Utilities;

namespace Korvane.Tests.Input;

public sealed class SimpleJoystickTests : IDisposable
{
    static readonly Vector2 Rest = new(200f, 200f);

    readonly InputFixture fixture = new(width: 1080, height: 1920);
    readonly List<Vector2> unramped = [];
    /// <summary>
    /// Held in a field so that the constructor and Dispose add and remove the same delegate.
    /// </summary>
    readonly Action<Vector2> listener;
    SimpleJoystick joystick = null!;
    RectTransform joystickBase = null!, stick = null!;

    public SimpleJoystickTests()
    {
        listener = unramped.Add;
        SimpleJoystick.OnBothAxisChanged += listener;
    }

    public void Dispose()
    {
        // The event is static and outlives the test, so without this the list would go on
        // receiving values from joysticks of later tests.
        SimpleJoystick.OnBothAxisChanged -= listener;
        fixture.Dispose();
    }

    /// <summary>A full-screen touch zone on an overlay canvas, with the base and the stick at rest at (200, 200).</summary>
    void Build(Action<SimpleJoystick>? configure = null)
    {
        var zone = fixture.UIEverywhere().gameObject;
        // With no threshold, a single short move already counts as a drag.
        EventSystem.current!.pixelDragThreshold = 0;
        // The zone stays inactive until the joystick has its base, stick and settings, so it first
        // goes live fully wired.
        zone.SetActive(false);
        joystickBase = Part("Base", zone.transform, 100f);
        stick = Part("Stick", zone.transform, 40f);
        joystick = zone.AddComponent<SimpleJoystick>();
        joystick.JoystickBase = joystickBase.GetComponent<Image>();
        joystick.Stick = stick.GetComponent<Image>();
        configure?.Invoke(joystick);
        zone.SetActive(true);
    }

    static RectTransform Part(string name, Transform parent, float size)
    {
        var part = new SceneObject(name);
        var rect = part.AddComponent<RectTransform>();
        rect.SetParent(parent, worldPositionStays: false);
        // Anchoring to the parent's lower left corner makes anchoredPosition read as a position in
        // the zone, so the expected values are plain sums on Rest.
        rect.anchorMin = rect.anchorMax = Vector2.zero;
        rect.sizeDelta = new Vector2(size, size);
        rect.anchoredPosition = Rest;
        // Keeps the images out of raycasts, so that a press on them lands on the touch zone.
        part.AddComponent<Image>().raycastTarget = false;
        return rect;
    }

    void Press(Vector2 at)
    {
        fixture.Input.PointerDown(0, fixture.Top(at.x, at.y));
        fixture.Host.Step();
    }

    void DragTo(Vector2 to)
    {
        fixture.Input.PointerMove(0, fixture.Top(to.x, to.y));
        fixture.Host.Step();
    }

    void Release(Vector2 at)
    {
        fixture.Input.PointerUp(0, fixture.Top(at.x, at.y));
        fixture.Host.Step();
    }

    /// <summary>
    /// The stick's range works out at 50 units, so a drag of 80 goes 30 too far. With MoveBase the
    /// base follows by those 30, to 230, and the stick sits at 280; without it the base stays at
    /// 200 and the stick stops at 250.
    /// </summary>
    [Theory]
    [InlineData(true, 230f, 280f)]
    [InlineData(false, 200f, 250f)]
    public void Dragging_past_the_range_moves_the_base_or_holds_the_stick_at_the_edge(bool moveBase, float baseX, float stickX)
    {
        Build(j => j.MoveBase = moveBase);

        Press(Rest);
        DragTo(Rest + new Vector2(80f, 0f));

        Assert.Equal(new Vector2(baseX, 200f), joystickBase.anchoredPosition);
        Assert.Equal(new Vector2(stickX, 200f), stick.anchoredPosition);
        Assert.Equal(new Vector2(1f, 0f), unramped[^1]);
    }

    [Fact]
    public void A_vertical_joystick_moves_the_stick_only_up_and_down()
    {
        Build(j => j.JoystickMoveAxis = ControlMovementDirection.Vertical);

        Press(Rest);
        DragTo(Rest + new Vector2(30f, 40f));

        // The sideways 30 is dropped, and the upward 40 of a range of 50 gives 0.8.
        Assert.Equal(new Vector2(200f, 240f), stick.anchoredPosition);
        Assert.Equal(new Vector2(0f, 0.8f), unramped[^1]);
    }

    [Fact]
    public void A_short_touch_never_reaches_full_scale_and_eases_to_zero_over_0_15_seconds()
    {
        Build();
        Press(Rest);
        DragTo(Rest + new Vector2(100f, 0f));
        // Read before the release. The drag goes past the range, yet the touch is only a few
        // frames old, so the ramped value is still at most half.
        float peak = joystick.GetInput().x;
        Release(Rest + new Vector2(100f, 0f));

        Assert.InRange(peak, 0.05f, 0.5f);
        // On release the event reports zero and the stick is back at rest at once; only GetInput
        // still has a way to go.
        Assert.Equal(new Vector2(0f, 0f), unramped[^1]);
        Assert.Equal(Rest, stick.anchoredPosition);
        Assert.True(joystick.GetInput().x is > 0f and < 0.5f);
        fixture.Host.Advance(0.16);
        Assert.Equal(Vector2.zero, joystick.GetInput());
    }

    [Fact]
    public void A_new_touch_during_the_easing_stops_it()
    {
        Build();
        Press(Rest);
        // Holding for 0.3 s first lets the ramp finish, so the drag reads as full scale straight
        // away.
        fixture.Host.Advance(0.3);
        DragTo(Rest + new Vector2(100f, 0f));
        Assert.Equal(1f, joystick.GetInput().x, 3);
        Release(Rest + new Vector2(100f, 0f));
        float easing = joystick.GetInput().x;

        // A press at the rest point brings no deflection of its own, so what is left above zero
        // afterwards is the value at which the easing stopped.
        Press(Rest);
        fixture.Host.Advance(0.2);

        // Left alone the easing would have reached zero after 0.15 s.
        Assert.InRange(easing, 0.5f, 1f);
        Assert.True(joystick.GetInput().x > 0f);
    }

    [Fact]
    public void The_input_helper_raises_move_while_held_and_follows_the_easing_to_zero()
    {
        Build();
        Press(Rest);
        fixture.Host.Advance(0.3);
        DragTo(Rest + new Vector2(0f, 100f));
        fixture.Notices.Clear();
        fixture.Host.Step();
        Assert.Equal(["OnMove (0.00, 1.00) True"], fixture.Notices.Where(n => n.StartsWith("OnMove")));

        Release(Rest + new Vector2(0f, 100f));
        fixture.Host.Advance(0.3);

        // Skip drops the held notice checked above, which is still in the list. The rest must be
        // released notices that end in exactly one zero. The first of them may still be at full
        // scale, so the fall is checked on the second.
        var moves = fixture.Notices.Where(n => n.StartsWith("OnMove")).Skip(1).ToList();
        Assert.All(moves, n => Assert.EndsWith("False", n));
        Assert.Equal("OnMove (0.00, 0.00) False", moves[^1]);
        Assert.Single(moves, n => n == "OnMove (0.00, 0.00) False");
        Assert.NotEqual("OnMove (0.00, 1.00) False", moves[1]);
    }
}
