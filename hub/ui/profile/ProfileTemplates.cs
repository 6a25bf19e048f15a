using Engine;
using Engine.Rendering;
using Engine.UI;
using KorvaneHub.Data;
using KorvaneHub.Utility;

namespace KorvaneHub.UI;

/// <summary>The profile tab: the sign-in screen and the signed-in user's own profile, switched by the controller.</summary>
public static class ProfileTemplates
{
    /// <summary>Builds both screens into the tab's panel; the sign-in screen shows until someone signs in.</summary>
    public static UserProfileController ProfileTab(UiLook look, Transform panel)
    {
        ArgumentNullException.ThrowIfNull(look);
        var holder = UiKit.Rect(panel, "Profile Tab", Box.Full);
        var controller = holder.gameObject.AddComponent<UserProfileController>();
        controller.loginScreen = LoginScreen(look, holder).gameObject;
        var profile = UiKit.Rect(holder, "Profile Screen", Box.Full);
        UiKit.Paint(profile, look.Page).raycastTarget = false;
        var settings = UiKit.Button(profile, "Settings", new Box(0.8f, 0.935f, 0.98f, 0.985f), "Settings", look.Quiet, look.Text, look.RoundedBox, look.BodySize - 8);
        settings.onClick.AddListener(() => PageSystem.ShowPage(PageType.SETTINGS, null, null));
        controller.userProfileScreen = profile.gameObject;
        profile.gameObject.SetActive(false);
        return controller;
    }

    /// <summary>The providers' buttons; a provider the platform lacks shows its button as unavailable, with the reason under it.</summary>
    static RectTransform LoginScreen(UiLook look, Transform parent)
    {
        var screen = UiKit.Rect(parent, "Login Screen", Box.Full);
        UiKit.Paint(screen, look.Page).raycastTarget = false;
        UiKit.Label(screen, "Title", new Box(0.1f, 0.7f, 0.9f, 0.78f), "Profile", look.TitleSize + 16, look.Text);
        UiKit.Label(screen, "Hint", new Box(0.1f, 0.62f, 0.9f, 0.68f), "Sign in to use all features", look.BodySize, look.Text);
        var google = UiKit.Button(screen, "Sign In With Google", new Box(0.12f, 0.5f, 0.88f, 0.57f), "Sign in with Google", look.Accent, look.Text, look.RoundedBox, look.ButtonSize);
        google.gameObject.AddComponent<SignInWithGoogle>().button = google;
        var apple = UiKit.Button(screen, "Sign In With Apple", new Box(0.12f, 0.4f, 0.88f, 0.47f), "Sign in with Apple", look.Quiet, look.Text, look.RoundedBox, look.ButtonSize);
        apple.gameObject.AddComponent<SignInWithApple>().button = apple;
        if (!SignInWithApple.IsSupported)
            UiKit.Label(screen, "Apple Unavailable", new Box(0.1f, 0.35f, 0.9f, 0.39f), SignInWithApple.UnavailableText, look.BodySize - 14, look.Quiet with { a = 0.7f });
        var settings = UiKit.Button(screen, "Settings", new Box(0.8f, 0.935f, 0.98f, 0.985f), "Settings", look.Quiet, look.Text, look.RoundedBox, look.BodySize - 8);
        settings.onClick.AddListener(() => PageSystem.ShowPage(PageType.SETTINGS, null, null));
        return screen;
    }
}
