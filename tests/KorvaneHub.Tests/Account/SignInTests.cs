using System.Web;
using Engine;
using Engine.Storage;
using Engine.UI;
using Korvane.Utilities;
using KorvaneHub.Tests.Support;
using KorvaneHub.Utility;

namespace KorvaneHub.Tests.Account;

public sealed class SignInTests : IDisposable
{
    readonly HubHost hub = new();
    readonly Backend backend = new();
    readonly BrowserStandIn browser = new();

    public SignInTests()
    {
        InAppBrowser.Browser = browser;
        GoogleSignInSettings.AuthorizationEndpoint = backend.Server.Addresses.AuthorizeUrl;
    }

    public void Dispose()
    {
        backend.Dispose();
        hub.Dispose();
    }

    /// <summary>
    /// Assigns the button before the first step, so the provider finds it when it starts. A stored
    /// id has already signed in by the time this returns.
    /// </summary>
    SignInWithGoogle Google()
    {
        var obj = new SceneObject("google");
        var provider = obj.AddComponent<SignInWithGoogle>();
        provider.button = obj.AddComponent<Image>().gameObject.AddComponent<Button>();
        hub.Step();
        return provider;
    }

    [Fact]
    public void The_browser_flow_signs_the_chosen_user_in_and_only_the_identity_header_carries_the_id()
    {
        var ada = backend.Server.Backend.Users.Create("ada", "Ada Lovelace", "ada@example.test");
        // Signing in yields the provider id; this request then asks the backend for the user
        // behind it. The wait for AuthenticatedUserID below depends on the answer.
        AuthenticationManager.OnAuthenticate += answer => hub.Start(BackendFunctions.GetAuthenticatedUserData(answer));
        // Captured before the provider exists, so the last assertion covers what is logged during
        // the whole flow.
        using var log = Log.Capture();
        var google = Google();

        google.button!.onClick.Invoke();
        string address = Assert.Single(browser.Opened);
        var query = HttpUtility.ParseQueryString(new Uri(address).Query);
        Assert.StartsWith(backend.Server.Addresses.AuthorizeUrl + "?client_id=", address);
        Assert.Equal(backend.Server.Addresses.BackendUrl + "signinwithgoogle/signin", query["redirect_uri"]);
        Assert.True(Guid.TryParseExact(query["state"], "D", out _));
        // Lets at least one check reach the server before the user has signed in, to show that an
        // unfinished session authenticates nobody.
        hub.StepUntil(() => backend.Server.Requests.To("signinwithgoogle/check_session").Count > 0, "the first session check");
        Assert.False(AuthenticationManager.IsAuthenticated);

        BrowserStandIn.SignInAs(backend.Server, address, ada.Id);
        hub.StepUntil(() => AuthenticationManager.AuthenticatedUserID == ada.Id, "the sign-in to complete");

        Assert.Equal(ada.ProviderId, AuthenticationManager.AuthenticatedProviderID);
        Assert.Equal(ada.ProviderId, Prefs.GetString("GoogleUserIDKey"));
        Assert.Equal("ada", AuthenticationManager.AuthenticatedUserName);
        // The checks identify themselves by the session token alone, the same value the address
        // carried as its state. The provider id travels only in the header of the later user
        // request.
        Assert.All(backend.Server.Requests.To("signinwithgoogle/check_session"), check =>
        {
            Assert.Null(check.Header(BackendFunctions.ProviderIdHeader));
            Assert.Equal("session_token=" + query["state"], check.BodyText);
        });
        Assert.Equal(ada.ProviderId, backend.Server.Requests.To("korvaneapp/authenticated_user").Last().Header(BackendFunctions.ProviderIdHeader));
        Assert.DoesNotContain(log.Entries, entry => entry.Message.Contains(ada.ProviderId, StringComparison.Ordinal));
    }

    [Fact]
    public void A_stored_id_signs_in_at_start_and_logging_out_forgets_it()
    {
        // Must be stored before the provider is created, as it is read at start.
        Prefs.SetString("GoogleUserIDKey", "stored-id");
        Google();

        Assert.Equal("stored-id", AuthenticationManager.AuthenticatedProviderID);
        AuthenticationManager.RevokeAuthentication();
        Assert.False(Prefs.HasKey("GoogleUserIDKey"));
        Assert.Equal(AuthenticationManager.SignedOutProviderID, AuthenticationManager.AuthenticatedProviderID);
    }

    [Fact]
    public void Two_presses_poll_two_sessions_and_whichever_completes_signs_in()
    {
        var ada = backend.Server.Backend.Users.Create("ada", "Ada", "");
        var google = Google();
        google.AttemptLogin();
        google.AttemptLogin();

        Assert.Equal(2, browser.Opened.Distinct().Count());
        // Completes the second address while the first session stays open, so a pending attempt
        // must not hold up another.
        BrowserStandIn.SignInAs(backend.Server, browser.Opened[1], ada.Id);
        hub.StepUntil(() => AuthenticationManager.IsAuthenticated, "the second attempt to sign in");
        Assert.Equal(ada.ProviderId, AuthenticationManager.AuthenticatedProviderID);
    }

    [Fact]
    public void The_poll_gives_up_after_two_minutes_of_real_time()
    {
        hub.Host.FrameDelta = 1;
        var google = Google();
        google.AttemptLogin();
        hub.StepUntil(() => backend.Server.Requests.To("signinwithgoogle/check_session").Count > 0, "the first session check");
        // Five seconds beyond the limit; the steps after it let the poll see that its time is up.
        hub.Host.Advance(SignInWithGoogle.AttemptSeconds + 5);
        hub.Step(3);
        // Requests already sent may still be on their way to the server.
        Thread.Sleep(500);
        int asked = backend.Server.Requests.To("signinwithgoogle/check_session").Count;

        // Gives a poll that was still running time and steps to ask again, so an unchanged count
        // means it has stopped.
        hub.Host.Advance(10);
        hub.Step(3);
        // Without this wait, a request still on its way would be missed and the counts would match
        // by accident.
        Thread.Sleep(500);
        Assert.Equal(asked, backend.Server.Requests.To("signinwithgoogle/check_session").Count);
    }

    [Fact]
    public void Apple_sign_in_is_shown_unavailable_and_never_registers()
    {
        var obj = new SceneObject("apple");
        var apple = obj.AddComponent<SignInWithApple>();
        apple.button = obj.AddComponent<Image>().gameObject.AddComponent<Button>();
        // The component switches itself and its button off during start-up, which needs this step.
        hub.Step();

        Assert.False(apple.button.interactable);
        Assert.False(apple.enabled);
        Assert.DoesNotContain(apple, AuthenticationManager.Providers);
    }
}
