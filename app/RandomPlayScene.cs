using Dovrik.Frostpane;
using Engine;
using Engine.UI;
using KorvaneHub.Core;
using KorvaneHub.Data;
using KorvaneHub.UI;

namespace App;

/// <summary>
/// The main scene of random-play mode, built in the same start order as the feed's: the shared
/// foundation with the mode flag off, then the interface (the game view filling the screen, the bottom
/// bar, the pick screen, the shop and settings panels and the loading cover), the navigation, the panel registry, and last
/// the catalogue loader with the bundle loader, the slot and the shell.
/// </summary>
public static class RandomPlayScene
{
    const int SmallCopyBlurDownsample = 2;

    public static void Build(bool localServices)
    {
        var (look, listener) = MainScene.Foundation(localServices, feedMode: false);

        var canvas = MainScene.Canvas();
        var background = UiKit.Image(canvas, "Loading Background", Box.Full, look.Page);
        background.raycastTarget = false;
        var gameView = UiKit.Add<RawImage>(canvas, "Game View", new Box(0f, 0.07f, 1f, 1f));
        gameView.enabled = false;
        var optionArea = UiKit.Rect(canvas, "Option Area", new Box(0f, 0.07f, 1f, 0.4f));
        var bar = BottomBar(look, canvas);
        MainScene.TopBar(look, canvas);
        var drawer = FavoritesTemplates.Drawer(look, canvas, FavoritesTemplates.DrawerButtonBox);
        var coachMarks = UiKit.Rect(canvas, "Coach Marks", Box.Full);
        TutorialTemplates.Random(look, coachMarks, (RectTransform)bar.Random.transform, BarSlot(2).Within(BarBox));
        TutorialTemplates.Save(look, coachMarks, BarSlot(1).Within(BarBox));
        TutorialTemplates.Favorites(look, coachMarks, drawer.Tap, FavoritesTemplates.DrawerButtonBox);
        var pick = RandomPlayTemplates.PickScreen(look, canvas);
        // Under the bar, whose cancel button stops a pick while the wheel spins.
        pick.transform.SetSiblingIndex(bar.Random.transform.parent!.GetSiblingIndex());
        var shop = PanelTemplates.Shop(look, canvas);
        ShopTemplates.Refill(look, shop.Content);
        SettingsTemplates.Panel(look, canvas);
        PanelTemplates.Loading(look, canvas);
        var popupLayer = UiKit.Rect(canvas, "Popups", Box.Full);
        canvas.gameObject.SetActive(true);

        var navigation = MainScene.Inactive("Navigation");
        var pages = navigation.AddComponent<PageSystem>();
        var popups = navigation.AddComponent<PopupSystem>();
        popups.defaultPanel = popupLayer;
        HubTemplates.Register(pages, popups, look);
        navigation.SetActive(true);
        new SceneObject("Panels").AddComponent<UIManager>();

        var shell = MainScene.Inactive("Random Play Shell");
        shell.AddComponent<PostLoader>();
        shell.AddComponent<ThumbnailLoader>();
        shell.AddComponent<BundleManager>();
        shell.AddComponent<PoolThumbnails>();
        var slot = shell.AddComponent<InteractableManager>();
        slot.renderTextureImage = gameView;
        slot.audioListener = listener.transform;
        slot.interactableParent = new SceneObject("Interactables").transform;
        shell.AddComponent<GameViewFade>().image = gameView;
        var backgroundFade = shell.AddComponent<LoadingBackgroundFade>();
        backgroundFade.image = background;
        (backgroundFade.fadeInColor, backgroundFade.fadeOutColor) = (look.Page, look.Page);
        var platform = shell.AddComponent<PlatformManager>();
        (platform.shopButton, platform.randomGameButton, platform.gameLoadCancelButton) = (bar.Shop, bar.Random, bar.Cancel);
        (platform.saveButton, platform.optionsButton, platform.settingsButton) = (bar.Save, bar.Options, bar.Settings);
        platform.optionArea = optionArea;
        shell.SetActive(true);
        Glass(look);
        _ = pick;
    }

    /// <summary>
    /// What lies behind the glass in random play: the small copy of the game in play, blurred for the glass
    /// material. The copy is already a tenth of the screen, so the blur needs only halve it again.
    /// </summary>
    static void Glass(UiLook look)
    {
        if (look.Glass is not { } glass) return;
        var holder = MainScene.Inactive("Glass Source");
        var copy = holder.AddComponent<BlurTextureSource>();
        copy.material = [glass];
        var capture = holder.AddComponent<FrostpaneCapture>();
        capture.mode = SourceMode.RenderTexture;
        capture.targetMaterials = [glass];
        capture.blurDownsample = SmallCopyBlurDownsample;
        holder.SetActive(true);
        capture.sourceRT = copy.Texture;
    }

    readonly record struct Bar(Button Shop, Button Random, Button Cancel, FavoriteButton Save, Button Options, Button Settings);

    static readonly Box BarBox = new(0f, 0f, 1f, 0.07f);

    /// <summary>The bar's button at <paramref name="column"/>, in the bar.</summary>
    static Box BarSlot(int column) => new Box(0f, 0.12f, 1f, 0.88f).Column(column, 5, 0.02f);

    /// <summary>
    /// The bottom bar: shop, save, random (its face shows the Randoms left), options and settings. The
    /// cancel of a pick takes the random button's place while a picked game downloads; the bar slides in
    /// from below when the scene starts.
    /// </summary>
    static Bar BottomBar(UiLook look, Transform parent)
    {
        var bar = UiKit.Group(parent, "Bottom Bar", BarBox);
        UiKit.Paint(bar, look.Bar);
        Button Add(string name, int column) =>
            UiKit.Button(bar.transform, name, BarSlot(column), name, look.Card, look.Text, look.RoundedBox, look.ButtonSize);
        var shop = Add("Shop", 0);
        var save = FavoritesTemplates.SaveButton(look, bar.transform, BarSlot(1));
        var random = UiKit.Button(bar.transform, "Random", BarSlot(2), "", look.Accent, look.Text, look.RoundedBox, look.ButtonSize);
        var face = random.gameObject.AddComponent<RandomGameButton>();
        face.button = random;
        // The balance sits on a badge of its own, whose colour the face sets; the button's image is what the swap fades.
        face.textBg = UiKit.Image(random.transform, "Badge", new Box(0.06f, 0.2f, 0.94f, 0.8f), Color.white, look.RoundedBox);
        face.textBg.raycastTarget = false;
        var count = random.gameObject.GetComponentInChildren<Text>(includeInactive: true)!;
        count.transform.SetParent(face.textBg.transform, worldPositionStays: false);
        // Small enough for "CONTINUE" to fit the badge.
        count.fontSize = look.ButtonSize - 12;
        face.text = count;
        var cancel = Add("Cancel", 2);
        cancel.image!.color = cancel.image.color with { a = 0f };
        cancel.image.raycastTarget = false;
        // The bar locks itself while a pick downloads; the cancel of that pick must still take taps.
        cancel.gameObject.AddComponent<CanvasGroup>().ignoreParentGroups = true;
        cancel.gameObject.SetActive(false);
        var options = Add("Options", 3);
        var settings = Add("Settings", 4);

        // The swap's meeting point: the random button's spot, a little lower, so the two visibly trade places.
        var target = UiKit.Rect(bar.transform, "Swap Target", BarSlot(2));
        target.anchoredPosition = new Vector2(0f, -SwapDrop);
        var visuals = bar.gameObject.AddComponent<ButtonVisuals>();
        (visuals.canvasGroup, visuals.randomGameButton, visuals.cancelLoadButton, visuals.moveTarget) = (bar, random, cancel, target);
        bar.rectTransform.anchoredPosition = new Vector2(0f, -BarSlide);
        return new Bar(shop, random, cancel, save, options, settings);
    }

    const float SwapDrop = 24f, BarSlide = 160f;
}
