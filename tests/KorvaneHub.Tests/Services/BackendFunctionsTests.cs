/*
 * Runs the entries of BackendCall.All through the client against a local backend and compares the
 * request sent and the value handed back. Three theories cover a good reply, a refusal and
 * malformed JSON, and further tests cover the fallback reason and the two time-outs. The
 * constructor seeds the data the table's expected values depend on. Run takes one call to its end,
 * while StartStalled starts several together and leaves them waiting. Time-outs follow the fake
 * clock, whereas a stalled endpoint waits in real time.
 */
using Engine;
using Engine.Web;
using Korvane.DevServer.Http;
using Microsoft.Extensions.Time.Testing;
using KorvaneHub.Tests.Support;
using KorvaneHub.Utility;
using Backend = KorvaneHub.Tests.Support.Backend;

namespace KorvaneHub.Tests.Services;

public sealed class BackendFunctionsTests : IDisposable
{
    readonly HubHost hub = new();
    readonly Backend backend = new();
    readonly BackendScene scene;
    // The time-outs run on this clock, which only moves when a test advances it.
    readonly FakeTimeProvider clock = new();

    public BackendFunctionsTests()
    {
        // Installed before any call starts, so that each time-out is measured on the fake clock.
        WebClock.Current = clock;
        // The catalogue entries of the table expect this value as app_version in their bodies.
        BackendFunctions.AppVersion = "2.1.0";
        var data = backend.Server.Backend;
        var author = data.Users.Create("acme", "Acme", "acme@example.test");
        // Category 2 and the word "rocket" in the title make this the only post that the
        // GetPostInfos entry finds.
        var rocket = data.Posts.Upsert(41, "rocket title", "", author.Id, 2, "acme/rocket", "1.0.0", "2024-05-01T10:00:00Z");
        var arena = data.Posts.Upsert(42, "arena title", "", author.Id, 1, "acme/arena", "1.0.0", "2024-05-01T10:00:00Z");
        var me = backend.SignIn(hub, "me");
        var other = data.Users.Create("other", "Other", "other@example.test");
        // These two follows give the table's "me" as follower and "acme other" as followed, and
        // leave Unfollow something to remove.
        data.Social.Follow(me.Id, author.Id);
        data.Social.Follow(me.Id, other.Id);
        data.Social.SetLike(me.Id, rocket.Id, liked: true);
        for (int i = 0; i < 3; i++) data.Social.IncreasePlayCount(rocket.Id);
        scene = new BackendScene(me, other, author, rocket, arena);
    }

    public void Dispose()
    {
        backend.Dispose();
        hub.Dispose();
    }

    [Theory]
    [MemberData(nameof(BackendCall.CallNames), MemberType = typeof(BackendCall))]
    public void Each_call_sends_its_request_and_hands_over_the_reply(string name)
    {
        var call = BackendCall.All[name];

        var result = Run(call);

        // Exactly one request also means that the call did not retry and that the sign-in in the
        // constructor is not counted.
        var request = Assert.Single(backend.Server.Requests.All);
        Assert.Equal((call.Method, call.Endpoint, call.Body(scene)), (request.Method, request.Endpoint, request.BodyText));
        Assert.Equal(call.ContentType, request.ContentType?.Split(';')[0]);
        // For a call without identity the expected value is null, meaning the header must be
        // absent even though a user is signed in.
        Assert.Equal(call.SendsIdentity ? scene.Me.ProviderId : null, request.Header(BackendFunctions.ProviderIdHeader));
        // Where Success is null the result must be null too, which Run returns when the callback
        // was not called.
        Assert.Equal(call.Success?.Invoke(scene), result);
    }

    [Theory]
    [MemberData(nameof(BackendCall.CallNames), MemberType = typeof(BackendCall))]
    public void A_refused_request_gives_the_calls_failure_value(string name)
    {
        var call = BackendCall.All[name];
        backend.Server.Faults.Fail(call.Endpoint, 500, $$"""{"error":"{{BackendCall.FailureText}}"}""");
        using var log = Log.Capture();

        var result = Run(call);

        Assert.Equal(call.Failure, result);
        // A call with neither value has no callback to report through, so the error log is the
        // only sign of its failure.
        if (call.Success is null && call.Failure is null)
            Assert.Contains(log.At(LogLevel.Error), entry => entry.Message.EndsWith("failed: HTTP 500 Internal Server Error"));
    }

    [Theory]
    [MemberData(nameof(BackendCall.CallNames), MemberType = typeof(BackendCall))]
    public void A_reply_that_is_not_json_gives_the_failure_value_of_a_call_that_reads_it(string name)
    {
        var call = BackendCall.All[name];
        // The text breaks off after the colon but comes with status 200, so the transport succeeds
        // and only parsing can fail.
        backend.Server.Faults.Set(call.Endpoint, new Fault.Reply(200, """{"provider_id": """));
        using var log = Log.Capture();

        var result = Run(call);

        Assert.Equal(call.ReadsBody ? call.Failure : call.Success?.Invoke(scene), result);
        // This also passes when nothing was logged, as is possible for calls that do not read the
        // body.
        Assert.All(log.At(LogLevel.Error), e => Assert.Contains(" is not valid JSON: ", e.Message));
    }

    [Fact]
    public void A_failed_update_without_a_reason_in_its_body_reports_the_transport_error()
    {
        backend.Server.Faults.Fail("korvaneapp/update_account", 502, "<html>Bad gateway</html>", "text/html");

        var result = Run(BackendCall.All["UpdateAuthenticatedUser"]);

        Assert.Equal("False: HTTP 502 Bad Gateway", result);
    }

    /// <summary>
    /// Every call at once against endpoints that answer after a real second, while the clock of the
    /// time-outs jumps to the standard time-out first: the standard calls give up with their failure value,
    /// the account calls, which wait longer, still get their answer.
    /// (Deleting the account is left out: its answer would sign the others out while they wait.)
    /// </summary>
    [Fact]
    public void Standard_calls_give_up_at_their_time_out_while_account_calls_wait_longer()
    {
        // Calls with no failure value may never add a result, and waiting for them below would not
        // end.
        var waiting = BackendCall.All.Where(entry => entry.Value.Failure is not null && entry.Key != "DeleteAuthenticatedUser").ToList();
        var results = StartStalled(waiting, TimeSpan.FromSeconds(1));

        clock.Advance(BackendFunctions.StandardTimeout);
        hub.StepUntil(() => results.Count == waiting.Count, "every call to end");

        Assert.All(waiting, entry => Assert.Equal(entry.Value.LongTimeout ? entry.Value.Success!(scene) : TimedOut(entry.Value), results[entry.Key]));
    }

    [Fact]
    public void Account_calls_give_up_at_their_longer_time_out()
    {
        var slow = BackendCall.All.Where(entry => entry.Value is { LongTimeout: true, Failure: not null }).ToList();
        // The endpoints never answer, so only the time-out can end these calls.
        var results = StartStalled(slow, Timeout.InfiniteTimeSpan);

        // One tick short of the limit no call may have ended; the single tick added below must
        // then end them all.
        clock.Advance(BackendFunctions.AccountTimeout - TimeSpan.FromTicks(1));
        hub.Step();
        Assert.Empty(results);

        clock.Advance(TimeSpan.FromTicks(1));
        hub.StepUntil(() => results.Count == slow.Count, "every account call to end");

        Assert.All(slow, entry => Assert.Equal(TimedOut(entry.Value), results[entry.Key]));
    }

    /// <summary>Starts the calls against stalled endpoints and returns once the backend holds every request (each has its time-out running).</summary>
    Dictionary<string, string> StartStalled(List<KeyValuePair<string, BackendCall>> calls, TimeSpan stall)
    {
        var results = new Dictionary<string, string>();
        // Counted first so that requests already in the log are not mistaken for the new ones.
        int received = backend.Server.Requests.All.Count;
        foreach (var (name, call) in calls)
        {
            backend.Server.Faults.Stall(call.Endpoint, stall);
            hub.Start(call.Start(scene, result => results[name] = result));
        }
        // Advancing the clock before a call's time-out has started would not use up any of it, so
        // callers may move the clock only after this wait.
        hub.StepUntil(() => backend.Server.Requests.All.Count >= received + calls.Count, "every request to reach the backend");
        return results;
    }

    // A call that reports a reason gives the transport's when the backend never answered.
    static string? TimedOut(BackendCall call) =>
        call.Failure == $"False: {BackendCall.FailureText}" ? "False: Request timeout" : call.Failure;

    /// <summary>
    /// Gives null if the callback never ran, and the last value if it ran more than once.
    /// </summary>
    string? Run(BackendCall call)
    {
        string? result = null;
        hub.RunToEnd(call.Start(scene, value => result = value));
        return result;
    }
}
