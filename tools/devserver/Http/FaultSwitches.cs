using System.Collections.Concurrent;

namespace Korvane.DevServer.Http;

/// <summary>What the server does to requests of one endpoint instead of, or before, answering them.</summary>
public abstract record Fault
{
    /// <summary>Waits before answering normally; a wait longer than the client's time-out makes it give up.</summary>
    public sealed record Stall(TimeSpan Delay) : Fault;

    /// <summary>Answers with this status and body instead of the endpoint's own answer.</summary>
    public sealed record Reply(int Status, string Body, string ContentType = "application/json") : Fault;
}

/// <summary>
/// Switches that tests flip to make an endpoint slow or failing. Endpoints are named as the app
/// addresses them below the backend base, for example "korvaneapp/get_contents"; the content host is "content".
/// </summary>
public sealed class FaultSwitches
{
    readonly ConcurrentDictionary<string, Fault> faults = new();

    public void Set(string endpoint, Fault fault) => faults[endpoint] = fault;

    public void Stall(string endpoint, TimeSpan delay) => Set(endpoint, new Fault.Stall(delay));

    public void Fail(string endpoint, int status, string body = """{"error":"Something went wrong."}""", string contentType = "application/json") =>
        Set(endpoint, new Fault.Reply(status, body, contentType));

    public void Clear(string endpoint) => faults.TryRemove(endpoint, out _);

    public void ClearAll() => faults.Clear();

    internal Fault? For(string endpoint) => faults.TryGetValue(endpoint, out var fault) ? fault : null;
}
