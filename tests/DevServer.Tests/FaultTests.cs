/*
 * Covers what a test can do to a running server from inside the process: read back the requests it
 * received and make single endpoints fail or stall. Both Requests.To and Faults name an endpoint
 * relative to the backend address, as the Client calls do. Each test starts its own server, so
 * neither faults nor records carry over.
 */
using System.Net;
using Korvane.DevServer.Http;

namespace Korvane.DevServer.Tests;

public class FaultTests
{
    [Fact]
    public async Task Requests_are_recorded_with_their_headers_and_bodies()
    {
        await using var server = DevServer.Start(0, null);
        using var client = new Client(server);

        await client.Form("korvaneapp/get_followers", "dev-abc", ("user_id", "5"));

        var request = Assert.Single(server.Requests.To("korvaneapp/get_followers"));
        // The header goes out as Provider-ID and is looked up in lower case, so the lookup has to
        // ignore case.
        Assert.Equal(("POST", "user_id=5", "dev-abc"), (request.Method, request.BodyText, request.Header("provider-id")));
        Assert.StartsWith("application/x-www-form-urlencoded", request.ContentType);
    }

    [Fact]
    public async Task A_failing_endpoint_answers_with_the_given_status_and_body_while_others_work()
    {
        await using var server = DevServer.Start(0, null);
        using var client = new Client(server);
        server.Faults.Fail("korvaneapp/get_all_users", 500, "<html>down</html>", "text/html");

        var (failed, body) = await client.Post("korvaneapp/get_all_users", null);
        var (other, _) = await client.Get(server.Addresses.BackendUrl + "korvaneapp/categories");
        // Clearing takes effect on the running server: the same call that got 500 is answered with
        // 200 next.
        server.Faults.ClearAll();
        var (cleared, _) = await client.Post("korvaneapp/get_all_users", null);

        Assert.Equal((HttpStatusCode.InternalServerError, "<html>down</html>"), (failed, body));
        Assert.Equal(HttpStatusCode.OK, other);
        Assert.Equal(HttpStatusCode.OK, cleared);
    }

    [Fact]
    public async Task A_stalled_request_ends_when_the_server_stops()
    {
        var server = DevServer.Start(0, null);
        using var client = new Client(server);
        // With no end to the stall, only the server's stop or the client's 30-second timeout can
        // finish the call, and the timeout would raise a TaskCanceledException instead of the
        // expected HttpRequestException.
        server.Faults.Stall("korvaneapp/categories", Timeout.InfiniteTimeSpan);

        // Not awaited, since it cannot finish yet. The loop below waits until the server has
        // recorded the request; stopping sooner could merely show a refused connection, which
        // raises the same exception type.
        var pending = client.Get(server.Addresses.BackendUrl + "korvaneapp/categories");
        while (server.Requests.To("korvaneapp/categories").Count == 0) await Task.Yield();
        await server.DisposeAsync();

        await Assert.ThrowsAsync<HttpRequestException>(() => pending);
    }

    [Fact]
    public async Task A_stall_shorter_than_the_callers_patience_still_gets_the_real_answer()
    {
        await using var server = DevServer.Start(0, null);
        using var client = new Client(server);
        server.Faults.Set("korvaneapp/categories", new Fault.Stall(TimeSpan.FromMilliseconds(50)));

        var (status, body) = await client.Get(server.Addresses.BackendUrl + "korvaneapp/categories");

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.StartsWith("[{\"id\":1,", body);
    }
}
