/*
 * Runs InteractableInfo's metadata fetch against a local MetadataHost, which returns a fixed
 * status and body and records the paths asked for. A test starts the fetch, either as a coroutine
 * on a Runner or through the completion form, then steps the headless engine until Answer has
 * stored a result. The assertions then compare the stored answers and the recorded requests.
 */
using System.Text.RegularExpressions;
using Engine;
using Engine.Hosting;
using Engine.Web;

namespace Korvane.Tests.Runtime;

public sealed class InteractableInfoFetchTests : IDisposable
{
    sealed class Runner : Behaviour;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the host and the list of
    /// answers start fresh.
    /// </summary>
    readonly HeadlessHost host = new();
    readonly List<(InteractableInfo? record, WebRequestResult result)> answers = [];

    public void Dispose() => host.Dispose();

    void Answer(InteractableInfo? record, WebRequestResult result) => answers.Add((record, result));

    /// <summary>Runs frames until the fetch answered, then a few more to show it answers once.</summary>
    void StepUntilAnswered()
    {
        // The reply comes over a real connection, so the limit is wall-clock time rather than a
        // number of frames.
        var giveUp = DateTime.UtcNow.AddSeconds(30);
        while (answers.Count == 0)
        {
            if (DateTime.UtcNow > giveUp)
                throw new TimeoutException("the metadata fetch never answered");
            host.Step();
            Thread.Sleep(1);
        }
        // Without these extra frames a second callback would go unseen, and the checks for a
        // single answer would prove less.
        host.Step(3);
    }

    void Fetch(string url)
    {
        var runner = new SceneObject("runner").AddComponent<Runner>();
        runner.StartCoroutine(InteractableInfo.GetInteractableInfo(url, Answer));
        StepUntilAnswered();
    }

    /// <summary>
    /// With or without a trailing slash, the bundle path must lead to the same metadata path, with
    /// no doubled slash.
    /// </summary>
    [Theory]
    [InlineData("/bundles/acme/rocket")]
    [InlineData("/bundles/acme/rocket/")]
    public void The_record_beside_the_bundle_is_fetched_with_a_time_query(string bundlePath)
    {
        using var content = new MetadataHost(200, """{"id":12,"version":"3.0.1"}""");

        Fetch(content.Address(bundlePath));

        var (record, result) = Assert.Single(answers);
        Assert.Equal((WebRequestResult.Success, 12u, "3.0.1"), (result, record!.id, record.version));
        var asked = Assert.Single(content.Asked);
        Assert.Matches(new Regex(@"^/bundles/acme/rocket/metadata/info\.json\?\d{4}/\d{2}/\d{2}-\d{2}:\d{2}:\d{2}$"), asked);
    }

    /// <summary>
    /// The 404 row carries a valid record, which must still be withheld. The last two bodies are
    /// valid JSON but not an object, so they count as processing errors.
    /// </summary>
    [Theory]
    [InlineData(404, """{"id":12}""", WebRequestResult.ProtocolError)]
    [InlineData(200, "<html>not json</html>", WebRequestResult.DataProcessingError)]
    [InlineData(200, "[1,2]", WebRequestResult.DataProcessingError)]
    [InlineData(200, "null", WebRequestResult.DataProcessingError)]
    public void A_failed_fetch_answers_once_with_no_record(int status, string body, WebRequestResult expected)
    {
        using var content = new MetadataHost(status, body);

        Fetch(content.Address("/bundles/acme/rocket"));

        Assert.Equal([(null, expected)], answers);
    }

    [Fact]
    public void An_unreachable_host_answers_with_a_connection_error()
    {
        int port;
        // Leaving the block disposes the host, so the port was just in use but should now have no
        // listener.
        using (var closed = new MetadataHost(200, ""))
            port = closed.Port;

        Fetch($"http://127.0.0.1:{port}/bundles/acme/rocket");

        Assert.Equal([(null, WebRequestResult.ConnectionError)], answers);
    }

    [Fact]
    public void The_completion_form_fetches_without_a_time_query()
    {
        using var content = new MetadataHost(200, """{"id":5}""");

        // No Runner is needed here, but frames must still be stepped for the answer to arrive.
        InteractableInfo.GetInteractableInfoAsync(content.Address("/bundles/acme/rocket"), Answer);
        StepUntilAnswered();

        Assert.Equal(5u, Assert.Single(answers).record!.id);
        Assert.Equal(["/bundles/acme/rocket/metadata/info.json"], content.Asked);
    }

    [Fact]
    public void A_stopped_fetch_never_answers()
    {
        using var content = new MetadataHost(200, """{"id":5}""");
        var runner = new SceneObject("runner").AddComponent<Runner>();
        var fetch = runner.StartCoroutine(InteractableInfo.GetInteractableInfo(content.Address("/bundles/acme/rocket"), Answer));

        // Stopped before the test steps a frame, so the callback must stay silent through the five
        // frames that follow.
        runner.StopCoroutine(fetch);
        host.Step(5);

        Assert.Empty(answers);
    }
}
