using Engine;
using Engine.UI;
using KorvaneHub.Tests.Support;
using KorvaneHub.UI;
using KorvaneHub.Utility;

namespace KorvaneHub.Tests.Feed;

public sealed class PolicyButtonTests : IDisposable
{
    readonly HubHost hub = new();
    readonly BrowserStandIn browser = new();

    public PolicyButtonTests() => InAppBrowser.Browser = browser;

    public void Dispose() => hub.Dispose();

    static Button NewButton() => new SceneObject("button").AddComponent<Image>().gameObject.AddComponent<Button>();

    [Fact]
    public void The_panels_terms_open_the_privacy_policy_and_the_policy_buttons_the_licence()
    {
        var panelTerms = NewButton();
        var policyTerms = NewButton();
        var holder = new SceneObject("holder");
        holder.SetActive(false);
        holder.AddComponent<FadingPanelTweener>().cg = holder.AddComponent<CanvasGroup>();
        holder.AddComponent<SettingsPanel>().termsOfServiceButtons = [panelTerms];
        new SceneObject("policy").AddComponent<PolicyButtons>().termsOfServiceButtons = [policyTerms];
        holder.SetActive(true);
        // A panel starts when it is first shown.
        holder.GetComponent<SettingsPanel>()!.Show();
        hub.Step();

        panelTerms.onClick.Invoke();
        policyTerms.onClick.Invoke();

        Assert.Equal([PolicyAddresses.PrivacyPolicy, PolicyAddresses.LicenceAgreement], browser.Opened);
    }

    [Fact]
    public void The_policy_pages_lie_on_the_product_site_until_the_build_names_others()
    {
        Korvane.KorvaneSettings.KorvaneURL = "https://site.test/";
        Assert.Equal(("https://site.test/privacy", "https://site.test/licence"), (PolicyAddresses.PrivacyPolicy, PolicyAddresses.LicenceAgreement));

        PolicyAddresses.LicenceAgreement = "https://vendor.test/eula";
        Korvane.KorvaneSettings.KorvaneURL = "https://moved.test/";
        Assert.Equal(("https://moved.test/privacy", "https://vendor.test/eula"), (PolicyAddresses.PrivacyPolicy, PolicyAddresses.LicenceAgreement));
    }
}

public sealed class BarButtonTests : IDisposable
{
    readonly KorvaneHub.Tests.Navigation.NavigationScene scene = new();

    public void Dispose() => scene.Dispose();

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_back_key_taps_the_cancel_button_only_while_it_is_shown(bool shown, int taps)
    {
        var button = UiKit.Button(scene.Canvas.transform, "Cancel", Box.Centre(0.2f, 0.1f), "Cancel", Color.white, Color.black, null, 20);
        button.image!.raycastTarget = shown;
        int tapped = 0;
        button.onClick.AddListener(() => tapped++);
        button.gameObject.AddComponent<CancelButton>().button = button;

        scene.PressEscape();

        Assert.Equal(taps, tapped);
    }

    [Fact]
    public void A_request_that_is_only_a_preload_leaves_the_random_button_in_place()
    {
        var bar = UiKit.Inactive("Bar", scene.Canvas.transform, new Box(0f, 0f, 1f, 0.1f));
        var random = UiKit.Button(bar, "Random", Box.Centre(0.2f, 0.8f), "Random", Color.white, Color.black, null, 20);
        var target = UiKit.Rect(bar, "Target", Box.Centre(0.2f, 0.8f));
        target.anchoredPosition = new Vector2(300f, 0f);
        var visuals = bar.gameObject.AddComponent<ButtonVisuals>();
        (visuals.randomGameButton, visuals.moveTarget) = (random, target);
        UiKit.Activate(bar);
        scene.Settle();

        Korvane.Utilities.Events.InvokeEvent(KorvaneHub.Data.PlatformEvents.OnDownloadBundleRequest, false);
        scene.Settle();
        Assert.Equal(Vector2.zero, random.rectTransform.anchoredPosition);

        Korvane.Utilities.Events.InvokeEvent(KorvaneHub.Data.PlatformEvents.OnDownloadBundleRequest, true);
        scene.Settle();
        Assert.Equal(new Vector2(300f, 0f), random.rectTransform.anchoredPosition);
        // With no game loaded the random button stays visible and no cancel button shows.
        Assert.Equal(1f, random.image!.color.a);
        Assert.False(random.interactable);
    }
}
