/*
 * Checks the life of popups sent through PopupSystem: stacking under a parent, timing, closing by
 * button, back key or timeout, and what each dialog shows for its arguments. Tests open popups
 * with Send and move time on with the shared NavigationScene, since closing takes several frames.
 * Shown then tells a visible popup from one that is covered, closing or destroyed. A covered popup
 * is hidden but kept, and shows again when the one above it goes.
 */
using Engine;
using Engine.UI;
using KorvaneHub.Data;
using KorvaneHub.UI;

namespace KorvaneHub.Tests.Navigation;

public sealed class PopupTests : IDisposable
{
    readonly NavigationScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// IsDirty marks a popup that is on its way out, while a covered one is hidden but not dirty.
    /// Destruction is tested first, so the tweener of a destroyed popup is not read.
    /// </summary>
    static bool Shown(BasePopup popup) => !popup.IsDestroyed && !popup.IsDirty && !popup.PanelTweener.IsHidden;

    /// <summary>
    /// Turns a null result into an exception, so a test stops at the send and not at a later null.
    /// The test of a missing template calls PopupSystem directly because it expects that null.
    /// </summary>
    static BasePopup Send(PopupType type, PopupArgs? args = null, Transform? parent = null) =>
        PopupSystem.SendPopup(type, args, parent) ?? throw new InvalidOperationException($"{type} opened nothing");

    [Fact]
    public void A_popup_sent_without_arguments_stays_until_its_close_button()
    {
        var info = Send(PopupType.Info);

        // Without arguments there is no time limit, so ten seconds change nothing.
        scene.Advance(10);
        Assert.True(Shown(info));

        scene.Tap(info.closeButton!);
        scene.Settle();
        Assert.True(info.IsDestroyed);
    }

    [Fact]
    public void A_timed_popup_hidden_under_another_keeps_its_time_and_counts_on_when_it_is_on_top_again()
    {
        var timed = Send(PopupType.Info, new PopupArgs(3f, "three seconds", null));
        scene.Advance(1);
        var cover = Send(PopupType.Confirmation);

        // One of the three seconds was spent before the cover came. These five would use up the
        // other two if a covered popup went on counting, yet Duration, which holds the time left,
        // stays at 2.
        scene.Advance(5);
        Assert.False(Shown(timed));
        Assert.False(timed.IsDirty);
        Assert.Equal(2f, timed.popupArgs!.Duration, 0.01f);

        cover.DestroyPopup(false);
        // The cover takes 0.3 s to leave, and one more frame brings the timed popup back.
        scene.Advance(0.3 + NavigationScene.Frame);
        Assert.True(cover.IsDestroyed);
        Assert.False(timed.PanelTweener.IsHidden);
        // 0.3 s of closing plus 1.8 s is already more than the 2 s left, so a popup that is still
        // not dirty shows that the count waited for the cover to go. Another 0.3 s then ends it.
        scene.Advance(1.8);
        Assert.False(timed.IsDirty);
        scene.Advance(0.3);
        Assert.True(timed.IsDirty);
    }

    [Fact]
    public void Each_parent_shows_only_its_newest_popup()
    {
        var first = Send(PopupType.Info, parent: scene.Overlay);
        var second = Send(PopupType.Info, parent: scene.Overlay);
        // Sent without a parent, so it lands outside the overlay's stack and covers neither of the
        // other two.
        var elsewhere = Send(PopupType.Info);
        scene.Settle();

        Assert.False(Shown(first));
        Assert.True(Shown(second));
        Assert.True(Shown(elsewhere));
        Assert.Same(scene.Overlay, PopupSystem.OverlayAllTransform());
    }

    [Fact]
    public void A_second_notification_bar_replaces_the_first()
    {
        var first = Send(PopupType.ConnectionNotificationBar, new NotificationPopupArgs { OptionalMessage = "connection lost" });
        scene.Settle();

        var second = Send(PopupType.ConnectionNotificationBar, new NotificationPopupArgs { OptionalMessage = "connection available" });
        scene.Settle();

        // Unlike an ordinary popup, the earlier bar is destroyed and not kept hidden underneath,
        // and its hide event comes before the show event of the second.
        Assert.True(first.IsDestroyed);
        Assert.True(Shown(second));
        Assert.Equal(["OnNotificationShow", "OnNotificationHide", "OnNotificationShow"], scene.Heard);
    }

    [Fact]
    public void A_dialog_covered_by_a_bar_comes_back_when_the_bar_goes()
    {
        var question = Send(PopupType.Confirmation);
        scene.Settle();

        var bar = Send(PopupType.ConnectionNotificationBar, new NotificationPopupArgs { Duration = 3f, OptionalMessage = "log in to use all features" });
        scene.Settle();
        Assert.False(Shown(question));

        // Covers the bar's 3 s and its closing transition, after which the dialog must be showing
        // again.
        scene.Advance(3.5);
        Assert.True(bar.IsDestroyed);
        Assert.True(Shown(question));
    }

    [Fact]
    public void The_back_key_closes_the_top_popup_and_the_one_beneath_shows_again()
    {
        var lower = Send(PopupType.Info);
        var upper = Send(PopupType.Info);
        scene.Settle();

        // Each press closes one popup. Settle lets the upper one finish leaving and the lower one
        // return before the next press.
        scene.PressEscape();
        scene.Settle();

        Assert.True(upper.IsDestroyed);
        Assert.True(Shown(lower));
        scene.PressEscape();
        scene.Settle();
        Assert.True(lower.IsDestroyed);
    }

    [Fact]
    public void Confirming_runs_the_confirmation_once_and_closes()
    {
        int confirmed = 0, cancelled = 0, closed = 0;
        var question = (ConfirmationPopup)Send(PopupType.Confirmation, new ConfirmationPopupArgs
        {
            OptionalMessage = "ARE YOU SURE?",
            onConfirmCallback = () => confirmed++,
            onCancelCallback = () => cancelled++,
            OnCloseCallback = () => closed++,
        });
        scene.Settle();

        scene.Tap(question.confirmButton!);
        // The second tap arrives before Settle, while the popup is still closing, and must run
        // neither callback again. Confirming runs the close callback too, but not the cancel one.
        scene.Tap(question.confirmButton!);
        scene.Settle();

        Assert.Equal((1, 0, 1), (confirmed, cancelled, closed));
        Assert.True(question.IsDestroyed);
        Assert.Equal("ARE YOU SURE?", question.optionalMessageText!.text);
    }

    /// <summary>
    /// No ticket means the ad title and currency with a red price; two tickets mean the ticket pair
    /// with a white one. The balance is set before the send, and no frame runs before the checks,
    /// so the choice is made as the popup opens.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(2, false)]
    public void The_ad_offer_is_paid_with_a_ticket_while_there_is_one(int tickets, bool paidWithAd)
    {
        UserData.AddTickets(tickets);

        var offer = (AdRequestPopup)Send(PopupType.AdRequest, new AdRequestPopupArgs { rewardName = "Add 5 randoms", description = "Get 5 randoms to play more!" });

        Assert.Equal(paidWithAd, offer.adTitle!.activeSelf);
        Assert.Equal(paidWithAd, offer.adCurrency!.activeSelf);
        Assert.Equal(!paidWithAd, offer.ticketTitle!.activeSelf);
        Assert.Equal(!paidWithAd, offer.ticketCurrency!.activeSelf);
        Assert.Equal(paidWithAd ? Color.red : Color.white, offer.priceText!.color);
        Assert.Equal("Add 5 randoms", offer.rewardText!.text);
    }

    /// <summary>
    /// The two rows sit on either side of the price of 50: 49 coins fall short, while exactly 50
    /// are enough.
    /// </summary>
    [Theory]
    [InlineData(49, false)]
    [InlineData(50, true)]
    public void The_purchase_offer_shows_its_price_red_when_the_coins_fall_short(int coins, bool affordable)
    {
        UserData.AddCoins(coins);

        var offer = (PurchaseRequestPopup)Send(PopupType.PurchaseRequest, new PurchaseRequestPopupArgs { price = 50, requestedItemName = "Sword" });

        Assert.Equal("50", offer.priceText!.text);
        Assert.Equal(affordable ? Color.white : Color.red, offer.priceText.color);
        Assert.Equal("Sword", offer.itemText!.text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_connection_error_offers_cancel_only_when_given_one_and_the_back_key_answers_as_cancel(bool withCancel)
    {
        int retries = 0, cancels = 0;
        var error = (ConnectionErrorPopup)Send(PopupType.ConnectionError, new ConnectionErrorPopupArgs
        {
            OptionalMessage = "PLEASE CHECK YOUR CONNECTION!",
            OnRetry = () => retries++,
            OnCancel = withCancel ? () => cancels++ : null,
        });
        scene.Settle();

        // The button's visibility follows from whether OnCancel was given, and so does the answer
        // to the back key below.
        Assert.Equal(withCancel, error.cancelButton!.gameObject.activeSelf);
        Assert.True(error.retryButton!.gameObject.activeSelf);
        scene.PressEscape();
        scene.Settle();

        // Without Cancel the only way on is Retry: the back key must not leave the sender waiting.
        Assert.Equal(withCancel, error.IsDestroyed);
        Assert.Equal(withCancel ? 1 : 0, cancels);
        Assert.Equal(0, retries);
    }

    [Fact]
    public void A_type_without_a_template_logs_and_opens_nothing()
    {
        // Takes the entry out of this scene's dictionary to make the type invalid. The send must
        // then log and return null, not throw.
        scene.Popups.popupPrefabs.Remove(PopupType.PurchaseSuccess);
        using var log = Log.Capture();

        var popup = PopupSystem.SendPopup(PopupType.PurchaseSuccess, new ProcessingPopupArgs(), null);

        Assert.Null(popup);
        Assert.Contains(log.Entries, entry => entry.Level == LogLevel.Error && entry.Message == "Popup prefab dictionary entry of type PurchaseSuccess is not valid!");
    }

    /// <summary>
    /// Taken from the factories' keys, so a newly added template gets its own case without a change
    /// here.
    /// </summary>
    public static TheoryData<PopupType> SentTypes => [.. PopupTemplates.Factories.Keys];

    [Theory]
    [MemberData(nameof(SentTypes))]
    public void Every_popup_the_hub_sends_opens_from_its_template_and_closes(PopupType type)
    {
        // A connection error ignores the back key unless it has an OnCancel, so it gets an empty
        // one to let the test close it. The others get a duration of 0, which does not close them
        // while the scene settles.
        PopupArgs args = type == PopupType.ConnectionError ? new ConnectionErrorPopupArgs { OnCancel = () => { } } : new PopupArgs(0f, "message", null);
        var popup = Send(type, args);
        scene.Settle();
        Assert.True(Shown(popup));

        scene.PressEscape();
        scene.Settle();

        Assert.True(popup.IsDestroyed);
    }

    [Fact]
    public void The_income_reminder_comes_after_2_s_and_each_repeat_closes_after_its_3_s()
    {
        var reminder = new SceneObject("Reminder").AddComponent<RandomPopupGenerator>();
        // Fixes the draw, so the generator picks the same popup on each run, here an
        // AchievementPopup.
        reminder.Draw = () => 0;

        scene.Advance(2.1);
        var first = Assert.IsType<AchievementPopup>(scene.Popups.transform.GetChild(0).GetComponent<BasePopup>());
        Assert.Equal(RandomPopupGenerator.Message, first.optionalMessageText!.text);
        scene.Advance(3.5);
        Assert.True(first.IsDestroyed);

        // By now 2.1 + 3.5 + 6.5 = 12.1 s have passed and the repeat is up. The first popup is
        // destroyed, so child 0 is the new one.
        scene.Advance(6.5);
        var repeat = scene.Popups.transform.GetChild(0).GetComponent<BasePopup>()!;
        // The repeat must be a timed popup too, or it would stay up past the 3.5 s below.
        Assert.False(repeat.infinitePopup);
        scene.Advance(3.5);
        Assert.True(repeat.IsDestroyed);
    }
}
