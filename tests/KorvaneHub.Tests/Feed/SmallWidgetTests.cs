/*
 * Covers small controls in three groups: the policy buttons, the buttons of the game bar with the
 * scroll helper, and the slider and dropdown settings. Components are mostly built on inactive
 * objects, given their references and then activated, because they hook up their listeners when
 * they wake or start. The tests then click, change values or raise platform events, and compare
 * what was reported or shown. Animated changes are read after the scene has settled.
 */
using Engine;
using Engine.UI;
using KorvaneHub.Data;
using KorvaneHub.Tests.Support;
using KorvaneHub.UI;
using KorvaneHub.Utility;

namespace KorvaneHub.Tests.Feed;

public sealed class PolicyButtonTests : IDisposable
{
    readonly HubHost hub = new();
    readonly BrowserStandIn browser = new();

    /// <summary>
    /// Pages the code opens land in a list of addresses, so no real browser is started.
    /// </summary>
    public PolicyButtonTests() => InAppBrowser.Browser = browser;

    public void Dispose() => hub.Dispose();

    static Button NewButton() => new SceneObject("button").AddComponent<Image>().gameObject.AddComponent<Button>();

    [Fact]
    public void The_panels_terms_open_the_privacy_policy_and_the_policy_buttons_the_licence()
    {
        var panelTerms = NewButton();
        var policyTerms = NewButton();
        var holder = new SceneObject("holder");
        // Inactive until the buttons and the canvas group are assigned, so the panel doesn't wake
        // without them.
        holder.SetActive(false);
        holder.AddComponent<FadingPanelTweener>().cg = holder.AddComponent<CanvasGroup>();
        holder.AddComponent<SettingsPanel>().termsOfServiceButtons = [panelTerms];
        new SceneObject("policy").AddComponent<PolicyButtons>().termsOfServiceButtons = [policyTerms];
        holder.SetActive(true);
        // A panel starts when it is first shown.
        holder.GetComponent<SettingsPanel>()!.Show();
        // The step lets both components start and attach their click listeners; invoking the
        // buttons earlier would open nothing.
        hub.Step();

        panelTerms.onClick.Invoke();
        policyTerms.onClick.Invoke();

        // The two lists share the name termsOfServiceButtons but lead to different pages: those of
        // the panel to the privacy policy, those of PolicyButtons to the licence.
        Assert.Equal([PolicyAddresses.PrivacyPolicy, PolicyAddresses.LicenceAgreement], browser.Opened);
    }

    [Fact]
    public void The_policy_pages_lie_on_the_product_site_until_the_build_names_others()
    {
        Korvane.KorvaneSettings.KorvaneURL = "https://site.test/";
        Assert.Equal(("https://site.test/privacy", "https://site.test/licence"), (PolicyAddresses.PrivacyPolicy, PolicyAddresses.LicenceAgreement));

        PolicyAddresses.LicenceAgreement = "https://vendor.test/eula";
        // An address that was not set follows the product site each time it is read, so the
        // privacy page moves along. The licence was set explicitly and stays where it was.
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
        // Being shown is judged here by whether the button's image takes pointer hits, not by its
        // object being active.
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
        // The target lies 300 units to the right of the random button's resting place at zero, so
        // a move is easy to tell from none.
        target.anchoredPosition = new Vector2(300f, 0f);
        var visuals = bar.gameObject.AddComponent<ButtonVisuals>();
        (visuals.randomGameButton, visuals.moveTarget) = (random, target);
        UiKit.Activate(bar);
        scene.Settle();

        // The payload tells a preload from a request the user waits for: false leaves the bar
        // alone, true moves the button.
        Korvane.Utilities.Events.InvokeEvent(KorvaneHub.Data.PlatformEvents.OnDownloadBundleRequest, false);
        scene.Settle();
        Assert.Equal(Vector2.zero, random.rectTransform.anchoredPosition);

        Korvane.Utilities.Events.InvokeEvent(KorvaneHub.Data.PlatformEvents.OnDownloadBundleRequest, true);
        scene.Settle();
        Assert.Equal(new Vector2(300f, 0f), random.rectTransform.anchoredPosition);
        // With no game loaded the random button stays visible and no cancel button shows.
        Assert.Equal(1f, random.image!.color.a);
        // While the request is under way the random button can't be pressed again, even though it
        // stays visible.
        Assert.False(random.interactable);
    }

    [Fact]
    public void With_a_game_loaded_the_cancel_button_takes_the_random_buttons_place_until_the_game_is_replaced()
    {
        var game = new SceneObject("game");
        game.SetActive(false);
        // A loaded game is what makes the bar offer the cancel button; the game object itself may
        // stay inactive.
        AppData.CurrentLoadedInteractable = game.AddComponent<Korvane.Interactable>();
        var bar = UiKit.Inactive("Bar", scene.Canvas.transform, new Box(0f, 0f, 1f, 0.1f));
        var random = UiKit.Button(bar, "Random", Box.Centre(0.2f, 0.8f), "Random", Color.white, Color.black, null, 20);
        var cancel = UiKit.Button(bar, "Cancel", Box.Centre(0.2f, 0.8f), "Cancel", Color.white, Color.black, null, 20);
        cancel.gameObject.SetActive(false);
        var target = UiKit.Rect(bar, "Target", Box.Centre(0.2f, 0.8f));
        target.anchoredPosition = new Vector2(0f, -30f);
        var visuals = bar.gameObject.AddComponent<ButtonVisuals>();
        (visuals.randomGameButton, visuals.cancelLoadButton, visuals.moveTarget) = (random, cancel, target);
        UiKit.Activate(bar);
        scene.Settle();

        Korvane.Utilities.Events.InvokeEvent(PlatformEvents.OnDownloadBundleRequest, true);
        scene.Settle();
        // The buttons swap by fading: random goes to alpha 0 and cancel to 1, both having moved to
        // the target. Pointer hits swap along with them, so the invisible button can't catch a tap
        // meant for the visible one.
        Assert.Equal((0f, 1f), (random.image!.color.a, cancel.image!.color.a));
        Assert.True(cancel.gameObject.activeSelf);
        Assert.Equal(target.anchoredPosition, cancel.rectTransform.anchoredPosition);
        Assert.Equal((false, true), (random.image.raycastTarget, cancel.image.raycastTarget));

        // The old game being destroyed ends the swap: random returns to its place and takes hits
        // again, and cancel is deactivated.
        Korvane.Utilities.Events.InvokeEvent(PlatformEvents.OnInteractableDestroyBegin, null);
        scene.Settle();
        Assert.Equal(1f, random.image.color.a);
        Assert.Equal(Vector2.zero, random.rectTransform.anchoredPosition);
        Assert.False(cancel.gameObject.activeSelf);
        Assert.True(random.image.raycastTarget);
    }

    [Fact]
    public void A_press_over_the_scroll_helper_stops_there_and_clicks_nothing_under_it()
    {
        var button = UiKit.Button(scene.Canvas.transform, "Button", Box.Centre(0.4f, 0.2f), "", Color.white, Color.black, null, 20);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // The helper covers the left half of the button and is its child, so a press there would
        // reach the button if the helper let it through.
        var helper = UiKit.Image(button.transform, "Helper", new Box(0f, 0f, 0.5f, 1f), Color.clear).gameObject.AddComponent<ScrollHelper>();
        int told = 0;
        helper.OnTouchBegin += () => told++;
        helper.OnTouchEnd += () => told++;

        // A plain tap is swallowed and raises neither touch notice; told counts both of them
        // together.
        scene.Tap(helper);
        Assert.Equal((0, 0), (clicks, told));

        // Beside it, the button clicks as ever.
        scene.Tap(new Vector2(Screen.width * 0.65f, Screen.height * 0.5f));
        Assert.Equal(1, clicks);
    }
}

public sealed class SettingControlTests : IDisposable
{
    readonly KorvaneHub.Tests.Navigation.NavigationScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void The_slider_flips_on_a_tap_and_reports_the_new_state_and_change_reports_without_the_sliders_notice()
    {
        var holder = UiKit.Inactive("Setting", scene.Canvas.transform, Box.Centre(0.5f, 0.1f));
        var slider = holder.gameObject.AddComponent<Slider>();
        int sliderNotices = 0;
        // Counts the slider's own notices separately, to tell a tap from a call to Change.
        slider.onValueChanged.AddListener(_ => sliderNotices++);
        var button = UiKit.Button(holder, "Flip", Box.Full, "", Color.white, Color.black, null, 20);
        var setting = holder.gameObject.AddComponent<SettingSlider>();
        (setting.slider, setting.sliderButton) = (slider, button);
        var heard = new List<bool>();
        setting.OnValueChanged += heard.Add;
        UiKit.Activate(holder);
        scene.Step();

        scene.Tap(button);
        scene.Tap(button);
        setting.Change(true);
        setting.Change(true);

        // The taps flip the state to true and then false. Each Change(true) reports as well, the
        // second even though nothing changed. The slider's own notice came twice, from the taps
        // alone.
        Assert.Equal([true, false, true, true], heard);
        Assert.Equal(1f, slider.value);
        Assert.Equal(2, sliderNotices);
    }

    [Fact]
    public void The_dropdown_reports_a_choice_and_change_reports_even_the_shown_one()
    {
        var holder = UiKit.Inactive("Setting", scene.Canvas.transform, Box.Centre(0.5f, 0.1f));
        var dropdown = holder.gameObject.AddComponent<Dropdown>();
        dropdown.options = ["Low", "Medium", "High"];
        var setting = holder.gameObject.AddComponent<SettingsDropdown>();
        setting.dropdown = dropdown;
        var heard = new List<int>();
        setting.OnValueChanged += heard.Add;
        UiKit.Activate(holder);
        scene.Step();

        // Setting the value stands for the user choosing an entry and reports 2 once. Change(2)
        // then finds 2 already shown, so the dropdown gives no notice and the setting's own report
        // is the second 2.
        dropdown.value = 2;
        setting.Change(2);
        setting.Change(1);
        holder.gameObject.SetActive(false);
        // With the setting disabled, this choice must not be heard, so no 0 appears in the list.
        dropdown.value = 0;

        // A change reports once through the dropdown's notice and once itself.
        Assert.Equal([2, 2, 1, 1], heard);
    }
}
