/*
 * Runs the top bar, the notification fader, the cut-out placement and the tab sprite swapper as
 * live components on a headless canvas. Each test gets its own UiScene, builds widgets with Make
 * and drives them through user data, platform events or stepped frames. TopNotchHelper.SafeArea is
 * static and outlives a scene, so Dispose puts back a full-screen rectangle.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;
using Korvane.Utilities;
using KorvaneHub.Data;
using KorvaneHub.UI;

namespace KorvaneHub.Tests.Feed;

public sealed class WidgetTests : IDisposable
{
    readonly UiScene ui = new();

    public void Dispose()
    {
        TopNotchHelper.SafeArea = () => new Rect(0, 0, Screen.width, Screen.height);
        ui.Dispose();
    }

    [Fact]
    public void The_top_bar_shows_the_balances_and_then_every_change()
    {
        // Added before the bar exists, so the 7 can only come from reading the balance, not from
        // hearing a change.
        UserData.AddCoins(7);
        var bar = ui.Make<TopBar>("top bar");
        // Make adds the bar to an active object; it is switched off while its texts are assigned,
        // so that enabling it again finds both.
        bar.gameObject.SetActive(false);
        bar.coinsText = ui.Make<Text>("coins", bar.transform);
        bar.ticketsText = ui.Make<Text>("tickets", bar.transform);
        bar.gameObject.SetActive(true);
        Assert.Equal(("7", "0"), (bar.coinsText.text, bar.ticketsText.text));

        // 0 + 3 tickets gives 3 and 7 - 2 coins gives 5; no frame is stepped, so the texts must
        // change within these calls.
        UserData.AddTickets(3);
        UserData.SpendCoins(2);

        Assert.Equal(("5", "3"), (bar.coinsText.text, bar.ticketsText.text));
    }

    [Fact]
    public void The_top_bar_fades_under_a_notification_at_once_when_hidden_and_over_time_when_shown()
    {
        var fader = ui.Make<NotificationFader>("fader");
        fader.canvasGroup = fader.gameObject.AddComponent<CanvasGroup>();
        ui.Step();

        Events.InvokeEvent(PlatformEvents.OnNotificationShow, null);
        // At 0.15 s the fade must be under way, and at 0.35 s in total it must be over.
        ui.Advance(0.15);
        Assert.InRange(fader.canvasGroup.alpha, 0.1f, 0.9f);
        ui.Advance(0.2);
        Assert.Equal(0f, fader.canvasGroup.alpha);
        Assert.False(fader.canvasGroup.interactable);

        Events.InvokeEvent(PlatformEvents.OnNotificationHide, null);
        // An inactive object gets no frames to fade over, so from here each event must set alpha
        // within the call.
        fader.gameObject.SetActive(false);
        Events.InvokeEvent(PlatformEvents.OnNotificationShow, null);
        Assert.Equal(0f, fader.canvasGroup.alpha);

        Events.InvokeEvent(PlatformEvents.OnNotificationHide, null);
        Assert.Equal(1f, fader.canvasGroup.alpha);
        Assert.True(fader.canvasGroup.interactable);
    }

    [Fact]
    public void Notification_bars_appear_at_the_top_bar_enabled_last_or_at_the_origin_without_one()
    {
        var first = ui.Make<NotificationFader>("first");
        var last = ui.Make<NotificationFader>("last");
        last.transform.position = new Vector3(10f, 1800f, 0f);
        Assert.Equal(last.transform.position, NotificationFader.CurrentTopBarPosition);

        // The first bar is still enabled, yet the position becomes the origin: there is no falling
        // back to an earlier bar.
        SceneObject.DestroyImmediate(last.gameObject);

        Assert.Equal(Vector3.zero, NotificationFader.CurrentTopBarPosition);
        _ = first;
    }

    /// <summary>
    /// With a cut-out of 100 and an offset of 20 a bar at 0 moves to -120, while one already lower,
    /// at -200, stays. Without a cut-out the offset alone gives -20.
    /// </summary>
    [Theory]
    [InlineData(100f, 20f, 0f, -120f)]
    [InlineData(100f, 20f, -200f, -200f)]
    [InlineData(0f, 20f, 0f, -20f)]
    public void Placement_below_the_top_cut_out(float cutOutPixels, float offset, float startY, float expectedY)
    {
        ui.Hub.Host.SetScreenSize(1242, 2688);
        // The rectangle starts at the bottom of the screen, so a smaller height leaves the cut-out
        // at the top.
        TopNotchHelper.SafeArea = () => new Rect(0, 0, 1242, 2688 - cutOutPixels);
        var rectangle = ui.Make<RectTransform>("top bar");
        rectangle.gameObject.SetActive(false);
        rectangle.anchoredPosition = new Vector2(5f, startY);
        rectangle.gameObject.AddComponent<TopNotchHelper>().positionOffset = offset;
        rectangle.gameObject.SetActive(true);

        ui.Step();

        Assert.Equal(new Vector2(5f, expectedY), rectangle.anchoredPosition);
    }

    [Fact]
    public void A_tab_shows_its_highlight_when_swapped_and_its_own_picture_when_not_even_when_swapped_before_its_first_frame()
    {
        var own = Sprite.Create(new Texture2D(4, 4), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
        var highlight = Sprite.Create(new Texture2D(4, 4), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
        var image = ui.Make<Image>("tab");
        image.sprite = own;
        var swapper = image.gameObject.AddComponent<ButtonSpriteSwapper>();
        swapper.swapSprite = highlight;
        // Asked for before the first frame, the swap leaves the image alone; it is remembered and
        // applied by the step below.
        swapper.SwapSprite(true);
        Assert.Same(own, image.sprite);

        ui.Step();
        Assert.Same(highlight, image.sprite);

        swapper.SwapSprite(false);
        Assert.Same(own, image.sprite);
    }
}
