/*
 * Exercises AuthenticationManager as it moves between signed out, signed in and revoked, with
 * TestProvider components standing in for real sign-in providers. The constructor turns the
 * manager's three events into strings in the shared notices list, so a test can compare both which
 * events fired and in what order. Tests create providers with Provider and step the hub once
 * before acting on them, then authorise, revoke or destroy them. xUnit builds a new instance per
 * test, so each one begins with its own hub and an empty list.
 */
using Engine;
using Korvane.Utilities;
using KorvaneHub.Tests.Support;

namespace KorvaneHub.Tests.Services;

public sealed class AuthenticationManagerTests : IDisposable
{
    readonly HubHost hub = new();
    readonly List<string> notices = [];

    public AuthenticationManagerTests()
    {
        AuthenticationManager.OnAuthenticationSuccess += provider => notices.Add("success " + ((TestProvider)provider).UserId);
        // The provider may be null here, which leaves the entry as "failed " with nothing after
        // the space.
        AuthenticationManager.OnAuthenticationFailed += provider => notices.Add("failed " + ((TestProvider?)provider)?.UserId);
        AuthenticationManager.OnAuthenticationRevoked += () => notices.Add("revoked");
    }

    public void Dispose() => hub.Dispose();

    TestProvider Provider(string userId)
    {
        var provider = new SceneObject("provider " + userId).AddComponent<TestProvider>();
        provider.UserId = userId;
        return provider;
    }

    [Fact]
    public void Signed_out_the_id_is_minus_one_and_a_first_start_without_a_name_reports_failure_once()
    {
        Provider("g1");
        hub.Step();

        Assert.Equal("-1", AuthenticationManager.AuthenticatedProviderID);
        Assert.False(AuthenticationManager.IsAuthenticated);
        // Provider g1 has an id, so the bare "failed " shows that the event carried no provider at
        // all.
        Assert.Equal(["failed "], notices);
    }

    [Fact]
    public void The_first_provider_to_authorise_becomes_current_and_the_second_is_ignored()
    {
        var google = Provider("g1");
        var apple = Provider("a1");
        hub.Step();
        // Drops the failure reported by the first step, so that only the sign-in events are
        // compared.
        notices.Clear();

        google.Authorize();
        apple.Authorize();

        Assert.Same(google, AuthenticationManager.CurrentProvider);
        Assert.Equal("g1", AuthenticationManager.AuthenticatedProviderID);
        Assert.Equal(["success g1"], notices);
    }

    [Fact]
    public void Failed_profile_requests_are_retried_each_second_until_a_record_arrives()
    {
        // One answer per expected request, three empty and then a record. A fifth request would
        // throw on the empty queue.
        var answers = new Queue<AuthenticatedUserData?>([null, null, null, new AuthenticatedUserData { id = 42, user_name = "ada" }]);
        AuthenticationManager.OnAuthenticate += callback => callback(answers.Dequeue());
        var google = Provider("g1");
        hub.Step();
        notices.Clear();

        google.Authorize();
        // With the first request at once and retries one second apart, the fourth answer arrives
        // at about 3 seconds, inside the 3.5 allowed.
        hub.Host.Advance(3.5);

        Assert.Equal(["failed g1", "failed g1", "failed g1", "success g1"], notices);
        Assert.Equal((42, "ada"), (AuthenticationManager.AuthenticatedUserID, AuthenticationManager.AuthenticatedUserName));
    }

    [Fact]
    public void The_poll_asks_every_provider_while_signed_out_and_only_the_current_one_after()
    {
        var google = Provider("g1");
        var apple = Provider("a1");
        hub.Step();
        hub.Host.Advance(1.05);
        var (googleBefore, appleBefore) = (google.Polls, apple.Polls);

        google.Authorize();
        hub.Host.Advance(2.05);

        // Without this check apple's unchanged count below would prove nothing, as it could have
        // stayed at zero throughout.
        Assert.True(googleBefore > 0 && appleBefore > 0);
        Assert.True(google.Polls >= googleBefore + 2);
        Assert.Equal(appleBefore, apple.Polls);
    }

    [Fact]
    public void Revoking_logs_every_provider_out_and_clears_the_user()
    {
        var google = Provider("g1");
        var apple = Provider("a1");
        hub.Step();
        google.Authorize();
        // Set by hand so that the zero and the empty name asserted below can only come from the
        // revocation.
        AuthenticationManager.AuthenticatedUserID = 7;
        AuthenticationManager.AuthenticatedUserName = "ada";

        AuthenticationManager.RevokeAuthentication();

        Assert.Equal((1, 1), (google.LogOuts, apple.LogOuts));
        Assert.Equal((0, "", "-1"), (AuthenticationManager.AuthenticatedUserID, AuthenticationManager.AuthenticatedUserName, AuthenticationManager.AuthenticatedProviderID));
        // Only the last entry is checked, because the list still holds what the first step and the
        // sign-in added.
        Assert.Equal("revoked", notices[^1]);
    }

    [Fact]
    public void A_destroyed_or_revoked_current_provider_counts_as_signed_out()
    {
        var google = Provider("g1");
        var apple = Provider("a1");
        hub.Step();
        google.Authorize();
        google.Revoke();
        Assert.False(AuthenticationManager.IsAuthenticated);

        apple.Authorize();
        // The object goes without waiting for a frame, so the id is read with no step in between.
        EngineObject.DestroyImmediate(apple.gameObject);

        Assert.Equal("-1", AuthenticationManager.AuthenticatedProviderID);
    }

    [Fact]
    public void A_provider_registered_twice_is_listed_once()
    {
        var google = Provider("g1");
        hub.Step();

        // The step has already registered google, so this call is the duplicate.
        AuthenticationManager.AddAuthenticationProvider(google);

        Assert.Single(AuthenticationManager.Providers);
    }
}
