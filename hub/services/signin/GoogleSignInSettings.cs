using Engine;
using Korvane;
using Korvane.Utilities;

namespace KorvaneHub.Utility;

/// <summary>
/// Where the browser sign-in goes: the provider's authorization page, the app's client id there, and
/// the backend address the provider sends the browser back to (by default the backend's own sign-in
/// endpoint under the current base address).
/// </summary>
public static class GoogleSignInSettings
{
    const string DefaultEndpoint = "https://accounts.google.com/o/oauth2/v2/auth";
    const string DefaultClientId = "korvane-desktop";

    public static string AuthorizationEndpoint { get; set; } = DefaultEndpoint;

    public static string ClientId { get; set; } = DefaultClientId;

    /// <summary>Null: the backend base address followed by "signinwithgoogle/signin".</summary>
    public static string? RedirectAddress { get; set; }

    static GoogleSignInSettings() => ProcessState.Register(typeof(GoogleSignInSettings), () =>
    {
        AuthorizationEndpoint = DefaultEndpoint;
        ClientId = DefaultClientId;
        RedirectAddress = null;
    });

    public static string Redirect => RedirectAddress ?? Link.Combine(KorvaneSettings.KorvaneBackendURL, "signinwithgoogle", "signin");

    /// <summary>The page that asks the user to sign in; <paramref name="state"/> names the attempt. Every part is escaped.</summary>
    public static string AuthorizationAddress(string state) =>
        AuthorizationEndpoint + "?client_id=" + Uri.EscapeDataString(ClientId) + "&redirect_uri=" + Uri.EscapeDataString(Redirect) +
        "&response_type=code&scope=openid%20email%20profile&state=" + Uri.EscapeDataString(state);
}
