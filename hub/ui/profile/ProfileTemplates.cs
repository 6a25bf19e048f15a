using Engine;
using Engine.UI;
using KorvaneHub.Data;
using KorvaneHub.Utility;

namespace KorvaneHub.UI;

/// <summary>
/// The profile tab: a profile page placed in the tab as its bottom page, holding the signed-in user's own
/// profile and the sign-in screen that covers it while nobody is signed in.
/// </summary>
public static class ProfileTemplates
{
    public static ProfilePage ProfileTab(UiLook look, Transform panel)
    {
        ArgumentNullException.ThrowIfNull(look);
        var (template, page, _, content) = PageTemplates.Page<ProfilePage>(look, "Own Profile", PanelTweener.Direction.LeftToRight, backButton: false);
        var controller = content.gameObject.AddComponent<UserProfileController>();
        var screen = UiKit.Rect(content, "Profile Screen", Box.Full);
        var (scroll, scrolled) = SocialKit.Scroll(screen, new Box(0f, 0.07f, 1f, 0.985f));
        page.scrollRect = scroll;
        SocialTemplates.Profile(look, scrolled, SocialKit.FeedCardTemplate(look), own: true);
        page.refreshSpinner = SocialKit.PullToRefresh(look, screen, scroll, 0.985f);
        screen.gameObject.SetActive(false);
        controller.userProfileScreen = screen.gameObject;
        controller.loginScreen = LoginScreen(look, content).gameObject;

        var placed = UiKit.Place(template, panel).GetComponent<ProfilePage>()!;
        placed.IsHidden = false;
        foreach (var trigger in placed.gameObject.GetComponentsInChildren<PageSystemTrigger>(includeInactive: true))
            trigger.GetComponent<Button>()?.onClick.AddListener(trigger.ShowPage);
        return placed;
    }

    /// <summary>The providers' buttons; a provider the platform lacks shows its button as unavailable, with the reason under it.</summary>
    static RectTransform LoginScreen(UiLook look, Transform parent)
    {
        var screen = UiKit.Rect(parent, "Login Screen", Box.Full);
        UiKit.Label(screen, "Title", new Box(0.1f, 0.7f, 0.9f, 0.78f), "Profile", look.TitleSize + 16, look.Text);
        UiKit.Label(screen, "Hint", new Box(0.1f, 0.62f, 0.9f, 0.68f), "Sign in to use all features", look.BodySize, look.Text);
        var google = UiKit.Button(screen, "Sign In With Google", new Box(0.12f, 0.5f, 0.88f, 0.57f), "Sign in with Google", look.Accent, look.Text, look.RoundedBox, look.ButtonSize);
        google.gameObject.AddComponent<SignInWithGoogle>().button = google;
        var apple = UiKit.Button(screen, "Sign In With Apple", new Box(0.12f, 0.4f, 0.88f, 0.47f), "Sign in with Apple", look.Quiet, look.Text, look.RoundedBox, look.ButtonSize);
        apple.gameObject.AddComponent<SignInWithApple>().button = apple;
        if (!SignInWithApple.IsSupported)
            UiKit.Label(screen, "Apple Unavailable", new Box(0.1f, 0.35f, 0.9f, 0.39f), SignInWithApple.UnavailableText, look.BodySize - 14, look.Quiet with { a = 0.7f });
        // What signing in agrees to.
        var (privacy, terms) = SettingsTemplates.PolicyLinks(look, screen, new Box(0.12f, 0.27f, 0.88f, 0.31f));
        var policies = screen.gameObject.AddComponent<PolicyButtons>();
        (policies.privacyPolicyButtons, policies.termsOfServiceButtons) = ([privacy], [terms]);
        // Signed out, the settings are still the user's to change.
        var settings = UiKit.Button(screen, "Settings", new Box(0.03f, 0.935f, 0.25f, 0.965f), "Settings", look.Quiet, look.Text, look.RoundedBox, look.BodySize - 8);
        settings.gameObject.AddComponent<PageSystemTrigger>().pageType = PageType.SETTINGS;
        return screen;
    }
}
