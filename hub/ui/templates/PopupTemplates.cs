/*
 * Builds the hub's popups as inactive-in-scene-free templates, to be copied when shown, and files
 * them in the popup system's table. Register walks the Factories map and stores the root object
 * that each factory returns. The factories start from one of two shells: Dialog, directly or
 * through Question, for cards over a dimmed background, and Floating for the bar and the toast,
 * which leave the rest of the screen uncovered. Each then draws its own parts and hands them to
 * the fields of the popup component on the root. No click handlers are added here, so a button
 * acts only through the field it is assigned to.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;
using KorvaneHub.Data;

namespace KorvaneHub.UI;

/// <summary>
/// The popup templates, one factory per <see cref="PopupType"/> the hub sends. Dialogs share one shell:
/// a dimmed background and a centred card that fades in while growing, with the message, the kind's
/// own fields and a row of buttons at the bottom.
/// </summary>
public static class PopupTemplates
{
    /// <summary>
    /// Holds method references, so nothing is drawn until Register calls them with a look. A new
    /// popup type needs an entry here to reach the popup system through Register.
    /// </summary>
    public static readonly IReadOnlyDictionary<PopupType, Func<UiLook, SceneObject>> Factories = new Dictionary<PopupType, Func<UiLook, SceneObject>>
    {
        [PopupType.Info] = Info,
        [PopupType.Achievement] = Achievement,
        [PopupType.ConnectionError] = ConnectionError,
        [PopupType.Confirmation] = Confirmation,
        [PopupType.AdRequest] = AdRequest,
        [PopupType.PurchaseRequest] = PurchaseRequest,
        [PopupType.PurchaseSuccess] = PurchaseSuccess,
        [PopupType.ConnectionNotificationBar] = NotificationBar,
    };

    /// <summary>
    /// Boxes are shares of the parent, with y rising from the bottom. The message ends at 0.3 and
    /// the buttons start below 0.24, which keeps a strip of 0.06 of the card's height between them.
    /// </summary>
    static readonly Box MessageBox = new(0.07f, 0.3f, 0.93f, 0.92f);
    static readonly Box ButtonRow = new(0.07f, 0.07f, 0.93f, 0.24f);
    const float ButtonGap = 0.05f;

    /// <summary>Builds every popup template into the popup system's table.</summary>
    public static void Register(PopupSystem system, UiLook look)
    {
        // Checked before the loop, so a missing system fails before any template is built.
        ArgumentNullException.ThrowIfNull(system);
        // Assigning by key replaces a template already registered for that type, so a second call
        // with another look restyles the table instead of failing.
        foreach (var (type, factory) in Factories) system.popupPrefabs[type] = factory(look);
    }

    public static SceneObject Info(UiLook look)
    {
        var (popup, card) = Dialog<BasePopup>(look, "Info Popup", 0.3f);
        popup.optionalMessageText = Message(look, card, MessageBox);
        // The middle of three columns, which centres a lone button and keeps it narrower than half
        // the row.
        popup.closeButton = Primary(look, card, ButtonRow.Column(1, 3, ButtonGap), "OK");
        return popup.gameObject;
    }

    public static SceneObject Confirmation(UiLook look)
    {
        // Question returns its buttons instead of assigning them, because the answer goes to a
        // differently named field in each popup class.
        var (popup, cancel, answer) = Question<ConfirmationPopup>(look, "Confirmation Popup", 0.32f, "Confirm");
        popup.cancelButton = cancel;
        popup.confirmButton = answer;
        return popup.gameObject;
    }

    public static SceneObject ConnectionError(UiLook look)
    {
        var (popup, cancel, answer) = Question<ConnectionErrorPopup>(look, "Connection Error Popup", 0.3f, "Retry");
        popup.cancelButton = cancel;
        popup.retryButton = answer;
        return popup.gameObject;
    }

    /// <summary>
    /// The ad and ticket variants are both built into one card, stacked in the same places, so the
    /// popup has to show one title and one currency mark and hide the others.
    /// </summary>
    public static SceneObject AdRequest(UiLook look)
    {
        var (popup, card) = Dialog<AdRequestPopup>(look, "Ad Request Popup", 0.48f);
        // White leaves the colours of a picture assigned later unchanged, since the image's colour
        // multiplies its sprite.
        popup.iconImage = UiKit.Image(card, "Icon", new Box(0.38f, 0.72f, 0.62f, 0.95f), Color.white);
        popup.rewardText = UiKit.Label(card, "Reward", new Box(0.07f, 0.62f, 0.93f, 0.72f), "", look.TitleSize, look.Text);
        popup.optionalMessageText = Message(look, card, new Box(0.07f, 0.45f, 0.93f, 0.62f));
        popup.adTitle = UiKit.Label(card, "Ad Title", new Box(0.07f, 0.36f, 0.93f, 0.45f), "Watch an ad", look.BodySize, look.Text).gameObject;
        popup.ticketTitle = UiKit.Label(card, "Ticket Title", new Box(0.07f, 0.36f, 0.93f, 0.45f), "Use a ticket", look.BodySize, look.Text).gameObject;
        popup.adCurrency = UiKit.Image(card, "Ad Currency", new Box(0.38f, 0.27f, 0.47f, 0.35f), look.Text, look.Play).gameObject;
        popup.ticketCurrency = UiKit.Image(card, "Ticket Currency", new Box(0.38f, 0.27f, 0.47f, 0.35f), look.Text, look.Ticket).gameObject;
        popup.priceText = UiKit.Label(card, "Price", new Box(0.5f, 0.27f, 0.65f, 0.35f), "1", look.TitleSize, look.Text, TextAnchor.MiddleLeft);
        // The row's top drops from 0.24 to 0.2 because the price line reaches down to 0.27 here,
        // lower than a plain message does. Both buttons need the same cut to stay level.
        popup.cancelButton = Secondary(look, card, ButtonRow.Column(0, 2, ButtonGap) with { YMax = 0.2f }, "Cancel");
        popup.confirmButton = Primary(look, card, ButtonRow.Column(1, 2, ButtonGap) with { YMax = 0.2f }, "Confirm");
        // Child 0 is the label that UiKit.Button creates as the button's only child. Adding
        // another child ahead of it would make this field point at the wrong object.
        popup.confirmText = popup.confirmButton.transform.GetChild(0).gameObject;
        return popup.gameObject;
    }

    public static SceneObject PurchaseRequest(UiLook look)
    {
        var (popup, card) = Dialog<PurchaseRequestPopup>(look, "Purchase Request Popup", 0.46f);
        popup.iconImage = UiKit.Image(card, "Icon", new Box(0.38f, 0.7f, 0.62f, 0.95f), Color.white);
        popup.itemText = UiKit.Label(card, "Item", new Box(0.07f, 0.6f, 0.93f, 0.7f), "", look.TitleSize, look.Text);
        popup.optionalMessageText = Message(look, card, new Box(0.07f, 0.4f, 0.93f, 0.6f));
        // Fixed decoration that no popup field refers to. The circle sprite is white, so the
        // colour given here is what shows.
        UiKit.Image(card, "Coin", new Box(0.38f, 0.28f, 0.47f, 0.37f), new Color(1f, 0.8f, 0.2f, 1f), look.Circle);
        // Left-aligned, so a price of any length starts just right of the coin, which ends at
        // 0.47.
        popup.priceText = UiKit.Label(card, "Price", new Box(0.5f, 0.28f, 0.7f, 0.37f), "", look.TitleSize, look.Text, TextAnchor.MiddleLeft);
        popup.cancelButton = Secondary(look, card, ButtonRow.Column(0, 2, ButtonGap) with { YMax = 0.2f }, "Cancel");
        popup.confirmButton = Primary(look, card, ButtonRow.Column(1, 2, ButtonGap) with { YMax = 0.2f }, "Buy");
        return popup.gameObject;
    }

    /// <summary>
    /// The item text takes the place of a message, so optionalMessageText is not set by this
    /// factory.
    /// </summary>
    public static SceneObject PurchaseSuccess(UiLook look)
    {
        var (popup, card) = Dialog<ProcessingPopup>(look, "Purchase Success Popup", 0.34f);
        popup.iconImage = UiKit.Image(card, "Icon", new Box(0.36f, 0.55f, 0.64f, 0.92f), Color.white);
        popup.itemText = UiKit.Label(card, "Item", new Box(0.07f, 0.3f, 0.93f, 0.55f), "", look.TitleSize, look.Text);
        popup.closeButton = Primary(look, card, ButtonRow.Column(1, 3, ButtonGap), "OK");
        return popup.gameObject;
    }

    /// <summary>The bar at the top of the screen: a tap anywhere on it is its action. It slides down from above.</summary>
    public static SceneObject NotificationBar(UiLook look)
    {
        var (root, bar) = Floating(look, "Notification Bar", "Bar", new Box(0.03f, 0.905f, 0.97f, 0.965f), look.Bar);
        // Floating has just painted this same object, so the image is there to be frosted.
        UiKit.Frost(bar.GetComponent<Image>()!, look);
        var tweener = root.gameObject.AddComponent<NotificationPanelTweener>();
        tweener.foreground = bar;
        // The offset must clear the bar's lower edge, 0.095 of the height below the top: 320 units
        // cover that on a canvas up to about 3368 units high.
        tweener.relativeAnchoredDisappearPos = new Vector2(0f, 320f);
        var popup = root.gameObject.AddComponent<NotificationPopup>();
        // The button sits on the bar's own object, whose image is the touch area, and the message
        // label over it ignores touches.
        popup.clickButton = bar.gameObject.AddComponent<Button>();
        popup.icon = UiKit.Image(bar.transform, "Icon", new Box(0.03f, 0.2f, 0.1f, 0.8f), look.Accent, look.Circle);
        popup.optionalMessageText = UiKit.Label(bar.transform, "Message", new Box(0.13f, 0.08f, 0.97f, 0.92f), "", look.BodySize, look.Text, TextAnchor.MiddleLeft);
        return root.gameObject;
    }

    /// <summary>A toast near the top that fades in and out, with a shine sweeping across it as it shows.</summary>
    public static SceneObject Achievement(UiLook look)
    {
        // The toast ends at 0.9 and the notification bar starts at 0.905, so the two can show
        // together without overlapping.
        var (root, toast) = Floating(look, "Achievement Popup", "Toast", new Box(0.1f, 0.8f, 0.9f, 0.9f), look.Accent);
        var fader = root.gameObject.AddComponent<FadingPanelTweener>();
        fader.cg = toast;
        // The shine is on the toast itself while the fader is on the root, so the popup is given
        // the toast's object to reach it.
        var shine = toast.gameObject.AddComponent<ShinePanelTweener>();
        shine.shineSprite = look.Shine;
        var popup = root.gameObject.AddComponent<AchievementPopup>();
        popup.shinepanelTweenerObject = toast.gameObject;
        popup.optionalMessageText = Message(look, toast.transform, new Box(0.05f, 0.05f, 0.95f, 0.95f));
        return root.gameObject;
    }

    /// <summary>The dialog shell: a dimmed background that catches touches and a centred card of the given share of the height.</summary>
    static (TPopup Popup, Transform Card) Dialog<TPopup>(UiLook look, string name, float height) where TPopup : BasePopup, new()
    {
        var root = UiKit.Template(name);
        // Made before the card, because later siblings draw on top.
        var background = UiKit.Group(root, "Background", Box.Full);
        UiKit.Paint(background, look.Dim);
        var card = UiKit.Group(root, "Card", Box.Centre(0.86f, height));
        UiKit.Frost(UiKit.Paint(card, look.Card, look.RoundedBox), look);
        var tweener = root.gameObject.AddComponent<DefaultPanelTweener>();
        tweener.background = background;
        tweener.foreground = card;
        // The popup component joins the tweener on the root, so both are copied together when the
        // template is instantiated.
        return (root.gameObject.AddComponent<TPopup>(), card.transform);
    }

    /// <summary>A dialog with a message and two answers: Cancel on the left, <paramref name="answer"/> on the right.</summary>
    static (TPopup Popup, Button Cancel, Button Answer) Question<TPopup>(UiLook look, string name, float height, string answer) where TPopup : BasePopup, new()
    {
        var (popup, card) = Dialog<TPopup>(look, name, height);
        popup.optionalMessageText = Message(look, card, MessageBox);
        var cancel = Secondary(look, card, ButtonRow.Column(0, 2, ButtonGap), "Cancel");
        // Columns 0 and 1 of two fill the row side by side, with ButtonGap between them.
        return (popup, cancel, Primary(look, card, ButtonRow.Column(1, 2, ButtonGap), answer));
    }

    /// <summary>A template with one rounded panel of <paramref name="colour"/> over the screen, placed in <paramref name="box"/>.</summary>
    static (RectTransform Root, CanvasGroup Panel) Floating(UiLook look, string name, string panelName, Box box, Color colour)
    {
        // The root has no graphic of its own, so touches outside the panel reach whatever lies
        // beneath. Callers add the tweener and the popup to the returned root.
        var root = UiKit.Template(name);
        var panel = UiKit.Group(root, panelName, box);
        UiKit.Paint(panel, colour, look.RoundedBox);
        return (root, panel);
    }

    /// <summary>
    /// Starts empty, for the text to be set on the copy that is shown.
    /// </summary>
    static Text Message(UiLook look, Transform card, Box box) => UiKit.Label(card, "Message", box, "", look.BodySize, look.Text);

    /// <summary>
    /// The label also names the button's object, so changing the wording changes the name it can be
    /// found by.
    /// </summary>
    static Button Primary(UiLook look, Transform card, Box box, string label) =>
        UiKit.Button(card, label, box, label, look.Accent, look.Text, look.RoundedBox, look.ButtonSize);

    /// <summary>
    /// Differs from Primary only in its quiet background, which leaves the accent colour to the
    /// main answer.
    /// </summary>
    static Button Secondary(UiLook look, Transform card, Box box, string label) =>
        UiKit.Button(card, label, box, label, look.Quiet, look.Text, look.RoundedBox, look.ButtonSize);
}
