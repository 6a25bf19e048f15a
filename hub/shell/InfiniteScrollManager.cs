using System.Collections;
using Engine;
using Engine.Hosting;
using Engine.UI;
using Korvane.Utilities;
using KorvaneHub.Data;
using KorvaneHub.UI;
using KorvaneHub.Utility;

namespace KorvaneHub.Core;

/// <summary>
/// The shell of feed mode: the bottom tab bar (home, search, shop, settings), each tab with its own page
/// stack. Tapping the tab in view takes its stack back to its bottom page, and when there is nothing to
/// take back, a second tap within half a second scrolls the page to its top; so does a double press of the
/// back key. A deep link opens the linked post's page a second later.
/// </summary>
public sealed class InfiniteScrollManager : PlatformBase
{
    public const float DoubleTapSeconds = 0.5f;
    public const float DeepLinkDelaySeconds = 1f;

    public Transform? homeStack, searchStack, shopStack, settingsStack;
    public Button? shopButton, homeButton, searchButton, settingsButton;

    float lastTouchTime;
    int touchCount;
    Button? lastClickedButton;
    int backCount;
    float lastBackTime;
    Action? onShop, onHome, onSearch, onSettings;

    protected override void HandleEnable()
    {
        base.HandleEnable();
        shopButton?.onClick.AddListener(onShop ??= ShopClicked);
        homeButton?.onClick.AddListener(onHome ??= HomeClicked);
        searchButton?.onClick.AddListener(onSearch ??= SearchClicked);
        settingsButton?.onClick.AddListener(onSettings ??= SettingsClicked);
        AddEvent(EventName.TouchBegin, TouchBegin);
    }

    protected override void HandleDisable()
    {
        base.HandleDisable();
        if (onShop is not null) shopButton?.onClick.RemoveListener(onShop);
        if (onHome is not null) homeButton?.onClick.RemoveListener(onHome);
        if (onSearch is not null) searchButton?.onClick.RemoveListener(onSearch);
        if (onSettings is not null) settingsButton?.onClick.RemoveListener(onSettings);
    }

    protected override void Start()
    {
        base.Start();
        if (homeStack is not null)
        {
            PageSystem.FocusPageStack(homeStack);
            SetButtonNotInteractable(homeButton);
        }
    }

    protected override void Update()
    {
        if (FrameLoop.Current?.Input.WasReleased(Key.Escape) != true) return;
        AppData.IsFullScreen = false;
        if (DetectDoubleBack()) ScrollFocusedPageToTop();
    }

    /// <summary>
    /// Opens the linked post's page a second later, on the stack in focus then. A link that names no bundle
    /// opens nothing, even when an earlier link left a deep-link post.
    /// </summary>
    public override void DeepLinkActivated(string deepLink)
    {
        var before = AppData.DeepLinkPostInfo;
        base.DeepLinkActivated(deepLink);
        if (AppData.DeepLinkPostInfo is not { } post || ReferenceEquals(post, before)) return;
        var args = InteractablePageArgs.ForOnePost(post);
        var panel = PageSystem.GetFocusedPanel();
        StartCoroutine(ShowLater(args, panel));
    }

    /// <summary>A purchase that lacks coins shows the shop tab.</summary>
    protected override void OpenShop() => HandleButton(shopButton, shopStack);

    public void HomeClicked() => HandleButton(homeButton, homeStack);

    public void SearchClicked() => HandleButton(searchButton, searchStack);

    public void ShopClicked()
    {
        HandleButton(shopButton, shopStack);
        Analytics.ShopClicked(AppData.CurrentInteractableName, AppData.CurrentInteractableTime);
    }

    public void SettingsClicked()
    {
        HandleButton(settingsButton, settingsStack);
        Analytics.SettingsClicked(AppData.CurrentInteractableName, AppData.CurrentInteractableTime);
    }

    public void HandleButton(Button? button, Transform? stack)
    {
        if (stack is null) return;
        if (lastClickedButton != button) touchCount = 0;
        if (!PageSystem.IsFocused(stack))
        {
            AppData.IsFullScreen = false;
            PageSystem.FocusPageStack(stack);
        }
        else if (AppData.IsFullScreen)
            AppData.IsFullScreen = false;
        else if (!PageSystem.ClearPageStack(stack) && DetectDoubleClick(button))
            ScrollFocusedPageToTop();
        SetButtonNotInteractable(button);
    }

    /// <summary>A second tap of the same tab within half a second; the count is kept otherwise, so a third tap may complete one.</summary>
    public bool DetectDoubleClick(Button? button)
    {
        lastClickedButton = button;
        return IsSecondWithin(ref touchCount, ref lastTouchTime);
    }

    public bool DetectDoubleBack() => IsSecondWithin(ref backCount, ref lastBackTime);

    /// <summary>Every tab shows its own picture, the tapped one its highlighted picture.</summary>
    public void SetButtonNotInteractable(Button? button)
    {
        foreach (var tab in new[] { shopButton, homeButton, searchButton, settingsButton })
            tab?.GetComponent<ButtonSpriteSwapper>()?.SwapSprite(false);
        button?.GetComponent<ButtonSpriteSwapper>()?.SwapSprite(true);
    }

    /// <summary>A touch on the world between two taps breaks a double tap.</summary>
    void TouchBegin(object? _) => touchCount = 0;

    static bool IsSecondWithin(ref int count, ref float lastTime)
    {
        count++;
        float now = Time.time;
        if (count > 1 && now - lastTime < DoubleTapSeconds)
        {
            count = 0;
            return true;
        }
        lastTime = now;
        return false;
    }

    static void ScrollFocusedPageToTop() => PageSystem.GetFocusedPageStack()?.LastPage?.ScrollTop();

    static IEnumerator ShowLater(InteractablePageArgs args, Transform? panel)
    {
        yield return new WaitForSeconds(DeepLinkDelaySeconds);
        PageSystem.ShowPage(PageType.INTERACTABLE, args, panel);
    }
}
