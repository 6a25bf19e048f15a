/*
 * Checks how UIManager switches between panels and how the loading overlay follows its hide and
 * show events. The PanelTests constructor builds a shop and two fading panels under one canvas,
 * adds the manager, then registers a listener per panel that writes to the shared changes list.
 * The tests call the static UIManager and compare that list, the platform events in scene.Heard
 * and the active panel. LoadingPanelTests builds just the overlay and drives it by stepping the
 * scene and raising events.
 */
using Engine;
using Korvane.Utilities;
using KorvaneHub.Data;
using KorvaneHub.UI;
using KorvaneHub.Utility;

namespace KorvaneHub.Tests.Navigation;

public sealed class SettingsTestPanel : Panel;

public sealed class ProfileTestPanel : Panel;

/// <summary>A panel class the scene holds no object of.</summary>
public sealed class AbsentTestPanel : Panel;

public sealed class PanelTests : IDisposable
{
    readonly NavigationScene scene = new();
    readonly List<string> changes = [];
    readonly PanelTemplates.ShopParts shop;
    readonly SettingsTestPanel settings;

    /// <summary>
    /// xUnit constructs the class anew for each test, so changes starts empty and the scene is
    /// fresh. The panels exist before the manager is added, the listeners are in place before a
    /// panel opens, and the final Step gives all of them a first frame.
    /// </summary>
    public PanelTests()
    {
        shop = PanelTemplates.Shop(scene.Look, scene.Canvas.transform);
        settings = Fading<SettingsTestPanel>("Settings");
        var profile = Fading<ProfileTestPanel>("Profile");
        // An inactive object still registers.
        profile.gameObject.SetActive(false);
        new SceneObject("UI Manager").AddComponent<UIManager>();
        UIManager.AddListener<ShopPanel>(open => changes.Add($"shop {(open ? "open" : "closed")}"));
        UIManager.AddListener<SettingsTestPanel>(open => changes.Add($"settings {(open ? "open" : "closed")}"));
        UIManager.AddListener<ProfileTestPanel>(open => changes.Add($"profile {(open ? "open" : "closed")}"));
        scene.Step();
    }

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The root stays inactive while the cover, tweener and panel are attached, so activation finds
    /// them already wired. A panel activated without a tweener logs an error, as
    /// A_panel_without_a_tweener_says_so shows.
    /// </summary>
    T Fading<T>(string name) where T : Panel, new()
    {
        var root = UiKit.Inactive(name, scene.Canvas.transform, Box.Full);
        var cover = UiKit.Group(root, "Cover", Box.Full);
        root.gameObject.AddComponent<FadingPanelTweener>().cg = cover;
        var panel = root.gameObject.AddComponent<T>();
        UiKit.Activate(root);
        return panel;
    }

    [Fact]
    public void Opening_a_panel_closes_the_open_one_first()
    {
        UIManager.Open<ShopPanel>();
        UIManager.Open<SettingsTestPanel>();

        // No frame runs between the two Open calls and these checks, so the reports come from
        // within Open itself, the shop's close ahead of the settings' open.
        Assert.Equal(["shop open", "shop closed", "settings open"], changes);
        Assert.Equal(["PanelShown", "PanelHidden", "PanelShown"], scene.Heard);
        Assert.Same(settings, UIManager.GetActivePanel());
        Assert.False(UIManager.IsActive<ShopPanel>());
    }

    [Fact]
    public void Opening_an_open_panel_shows_it_again()
    {
        UIManager.Open<ShopPanel>();
        scene.Settle();
        UIManager.Open<ShopPanel>();

        // The second Open reports "open" again with no "closed" between, so a listener must bear
        // two opens in a row.
        Assert.Equal(["shop open", "shop open"], changes);
        Assert.Equal(2, scene.Count(PlatformEvents.PanelShown));
        Assert.True(UIManager.IsActive<ShopPanel>());
    }

    [Fact]
    public void The_back_key_closes_the_open_panel_once()
    {
        int olderRuns = 0;
        // This listener is older than the shop's opening. Of the two presses one closes the shop
        // and the other gets through to here, hence a count of 1.
        BackButtonBehaviour.AddListener(() => olderRuns++, autoRemove: false);
        UIManager.Open<ShopPanel>();
        scene.Settle();

        scene.PressEscape();
        scene.PressEscape();

        Assert.Equal(["shop open", "shop closed"], changes);
        Assert.Equal(1, olderRuns);
        Assert.Null(UIManager.GetActivePanel());
    }

    [Fact]
    public void With_no_panel_open_there_is_no_active_panel_and_closing_all_does_nothing()
    {
        UIManager.CloseAll();

        Assert.Null(UIManager.GetActivePanel());
        Assert.Empty(changes);
        Assert.Empty(scene.Heard);
    }

    [Fact]
    public void A_panel_whose_object_is_inactive_is_registered()
    {
        UIManager.Open<ProfileTestPanel>();

        Assert.True(UIManager.IsActive<ProfileTestPanel>());
        Assert.Equal(["profile open"], changes);
    }

    [Fact]
    public void Opening_a_panel_the_scene_lacks_is_refused_before_the_open_one_closes()
    {
        UIManager.Open<ShopPanel>();
        // Capture starts after the shop has opened, so the two errors counted below come from the
        // refused Open and Close.
        using var log = Log.Capture();

        UIManager.Open<AbsentTestPanel>();
        UIManager.Close<AbsentTestPanel>();

        Assert.True(UIManager.IsActive<ShopPanel>());
        Assert.False(UIManager.IsActive<AbsentTestPanel>());
        Assert.Equal(2, log.At(LogLevel.Error).Count());
    }

    [Fact]
    public void The_shop_opens_and_closes_through_its_tweener_and_its_close_button()
    {
        UIManager.Open<ShopPanel>();
        scene.Settle();
        var tweener = (DefaultPanelTweener)shop.Panel.PanelTweener!;
        Assert.True(tweener.foreground!.gameObject.activeInHierarchy);
        // The background comes to rest at half opacity, not at 1, when the shop is fully open.
        Assert.Equal(0.5f, tweener.background!.alpha, 0.001f);

        scene.Tap(shop.CloseButton);
        scene.Settle();

        Assert.False(UIManager.IsActive<ShopPanel>());
        Assert.False(tweener.foreground.gameObject.activeInHierarchy);
    }

    [Fact]
    public void A_panel_without_a_tweener_says_so()
    {
        using var log = Log.Capture();
        // Built by hand because Fading would attach the tweener whose absence is tested here.
        var root = UiKit.Inactive("Bare", scene.Canvas.transform, Box.Full);
        root.gameObject.AddComponent<SettingsTestPanel>();

        UiKit.Activate(root);

        Assert.Contains(log.Entries, entry => entry.Level == LogLevel.Error && entry.Message == "Panel tweener is not set!");
    }
}

public sealed class LoadingPanelTests : IDisposable
{
    readonly NavigationScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void The_loading_overlay_is_up_from_the_first_frame_and_follows_the_hide_and_show_events()
    {
        var loading = PanelTemplates.Loading(scene.Look, scene.Canvas.transform);
        var cover = ((FadingPanelTweener)loading.PanelTweener!).cg!;
        var icon = loading.jumpingIcon!.transform;

        scene.Step();
        Assert.False(loading.PanelTweener!.IsHidden);
        Assert.Equal(Vector3.zero, icon.localScale);
        // 0.3 s lets the icon grow from zero to full size, and ShakeDelay then passes before it
        // starts to shake.
        scene.Advance(0.3 + LoadingPanel.ShakeDelay);
        Assert.Equal(1f, icon.localScale.x, 0.001f);
        // The largest deviation over eight frames is kept, because a shaking icon can pass through
        // its resting scale on a single frame.
        float shake = 0f;
        for (int frame = 0; frame < 8; frame++)
        {
            scene.Step();
            shake = Math.Max(shake, (icon.localScale - Vector3.one).magnitude);
        }
        Assert.True(shake > 0.01f);

        Events.InvokeEvent(PlatformEvents.HideLoadingScreen, null);
        scene.Advance(0.35);
        Assert.False(cover.gameObject.activeSelf);
        // Sampled once the overlay has faded out. An equal scale half a second later shows that
        // the shake does not go on while hidden.
        var restingScale = icon.localScale;
        scene.Advance(0.5);
        Assert.Equal(restingScale, icon.localScale);

        Events.InvokeEvent(PlatformEvents.ShowLoadingScreen, null);
        scene.Advance(0.35);
        Assert.True(cover.gameObject.activeSelf);
        Assert.Equal(1f, cover.alpha);
    }
}
