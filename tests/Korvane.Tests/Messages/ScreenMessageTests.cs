/*
 * Checks the toast message: which colours it takes, how long it stays, what a second message does
 * to the first, and that foreign payloads are ignored. The constructor builds a canvas with a
 * holder, a box that scales and fades, and a label. Tests raise a message, advance the headless
 * host and read the box's scale, the group's alpha and the label's text.
 */
using Engine;
using Engine.Hosting;
using Engine.UI;
using Korvane.Utilities;

namespace Korvane.Tests.Messages;

public sealed class ScreenMessageTests : IDisposable
{
    static readonly Color DefaultBg = new(0.1f, 0.1f, 0.1f, 1f);
    static readonly Color Positive = new(0f, 1f, 0f, 1f);
    static readonly Color Negative = new(1f, 0f, 0f, 1f);

    /// <summary>
    /// A fixed 0.05 s per frame makes the timings below repeatable: 0.3 s is 6 frames.
    /// </summary>
    readonly HeadlessHost host = new(1080, 1920) { FrameDelta = 0.05 };
    readonly ScreenMessage toast;
    readonly Transform box;
    readonly Text text;
    readonly CanvasGroup group;

    public ScreenMessageTests()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        // Laid out inactive, so each rectangle is made here rather than by its graphic's first wake.
        var holder = new SceneObject("Toast");
        holder.SetActive(false);
        holder.AddComponent<RectTransform>().SetParent(canvas.transform, worldPositionStays: false);
        var boxObject = new SceneObject("Message");
        boxObject.AddComponent<RectTransform>().SetParent(holder.transform, worldPositionStays: false);
        boxObject.AddComponent<Image>();
        group = boxObject.AddComponent<CanvasGroup>();
        var label = new SceneObject("Label");
        label.AddComponent<RectTransform>().SetParent(boxObject.transform, worldPositionStays: false);
        text = label.AddComponent<Text>();
        box = boxObject.transform;

        // Added while the holder is inactive, so the colours and the box are in place before the
        // component wakes at SetActive(true).
        toast = holder.AddComponent<ScreenMessage>();
        toast.defaultBgColor = DefaultBg;
        toast.positiveColor = Positive;
        toast.negativeColor = Negative;
        toast.messageObj = box;
        holder.SetActive(true);
    }

    public void Dispose()
    {
        host.Dispose();
    }

    /// <summary>
    /// The default colour stands for "not given". The third row has an alpha of 1e-6 and still gets
    /// the toast's own background, so the test for zero has a tolerance. The last two rows show
    /// that a given text colour wins over the positive or negative one.
    /// </summary>
    public static TheoryData<bool, Color, Color, Color, Color> Colours => new()
    {
        { true, default, default, Positive, DefaultBg },
        { false, default, default, Negative, DefaultBg },
        { true, new Color(0f, 0f, 0f, 1e-6f), new Color(0f, 0f, 1f, 1f), new Color(0f, 0f, 1f, 1f), DefaultBg },
        { false, new Color(1f, 1f, 0f, 1f), new Color(0.5f, 0.5f, 0.5f, 1f), new Color(0.5f, 0.5f, 0.5f, 1f), new Color(1f, 1f, 0f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Colours))]
    public void An_all_zero_colour_means_the_toasts_own(bool isPositive, Color bg, Color fg, Color expectedText, Color expectedBox)
    {
        // No frame runs before the checks, so text and colours have to be set by the call itself.
        ScreenMessage.ShowScreenMessage("Saved", 1f, isPositive, bg, fg);

        Assert.Equal("Saved", text.text);
        Assert.Equal(expectedText, text.color);
        Assert.Equal(expectedBox, box.GetComponent<Image>()!.color);
    }

    [Fact]
    public void The_toast_pops_in_stays_for_its_duration_and_pops_out_hidden()
    {
        Assert.Equal(Vector3.zero, box.localScale);
        Assert.Equal(0f, group.alpha);

        ScreenMessage.ShowScreenMessage("Hello", duration: 1f);
        host.Advance(0.3);
        Assert.Equal(Vector3.one, box.localScale);
        Assert.Equal(1f, group.alpha);
        // Now 1.1 s after the call and still at full size, though the duration is 1 s: the stay
        // begins after the pop-in. By 1.6 s the pop-out is over as well.
        host.Advance(0.8);
        Assert.Equal(Vector3.one, box.localScale);
        host.Advance(0.5);

        Assert.False(box.gameObject.activeSelf);
        Assert.Equal(Vector3.zero, box.localScale);
        Assert.Equal(0f, group.alpha);
    }

    [Fact]
    public void A_second_message_cuts_the_first_and_its_own_duration_counts_from_its_pop_in()
    {
        ScreenMessage.ShowScreenMessage("First", duration: 1f);
        host.Advance(0.5);

        ScreenMessage.ShowScreenMessage("Second", duration: 1f);
        // The new message starts its pop-in from zero at once instead of waiting for the first one
        // to leave.
        Assert.Equal(Vector3.zero, box.localScale);
        Assert.Equal("Second", text.text);
        // This is 1.6 s after the first message, when that one would have been hidden. The box
        // still showing means its pending pop-out was dropped; the second message ends another 0.5
        // s later.
        host.Advance(1.1);
        Assert.True(box.gameObject.activeSelf);
        Assert.Equal(Vector3.one, box.localScale);
        host.Advance(0.5);

        Assert.False(box.gameObject.activeSelf);
    }

    [Fact]
    public void Another_payload_is_ignored()
    {
        // Sent straight over the event bus, past the typed call: neither a string nor null may
        // throw or show the box.
        Events.InvokeEvent(EventName.ScreenMessage, "not a message");
        Events.InvokeEvent(EventName.ScreenMessage, null);
        host.Step();

        Assert.Equal(Vector3.zero, box.localScale);
        Assert.Equal("", text.text);
    }
}
