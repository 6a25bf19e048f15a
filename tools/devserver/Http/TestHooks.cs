/*
 * Middleware that copies each request into the log before looking for a fault, so stalled and
 * failed requests are recorded too. A stalled request then goes on to the rest of the pipeline,
 * while one with a fixed reply ends here.
 */
namespace Korvane.DevServer.Http;

/// <summary>Records each request, then applies the fault switched on for its endpoint, if any.</summary>
sealed class TestHooks(RequestDelegate next, RequestLog log, FaultSwitches faults, CancellationToken stopping)
{
    public async Task InvokeAsync(HttpContext context)
    {
        var endpoint = Endpoints.NameOf(context.Request.Path);
        // Buffering makes the body seekable; without the rewind after the copy, later readers
        // would find it empty.
        context.Request.EnableBuffering();
        using var body = new MemoryStream();
        await context.Request.Body.CopyToAsync(body, context.RequestAborted);
        context.Request.Body.Position = 0;
        log.Add(new RecordedRequest(context.Request.Method, endpoint, context.Request.Path.Value ?? "", context.Request.QueryString.Value ?? "",
            context.Request.Headers.ToDictionary(header => header.Key, header => header.Value.ToString(), StringComparer.OrdinalIgnoreCase),
            body.ToArray()));

        switch (faults.For(endpoint))
        {
            case Fault.Stall stall:
                // Either the client going away or the server stopping ends the wait, so a long
                // stall does not hold up shutdown.
                using (var either = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, stopping))
                {
                    try { await Task.Delay(stall.Delay, either.Token); }
                    catch (OperationCanceledException)
                    {
                        // A stall cut short by the server stopping must not look like an answer.
                        context.Abort();
                        return;
                    }
                }
                break;
            // Returns without calling next, so the endpoint's handler does not run and changes
            // nothing.
            case Fault.Reply reply:
                context.Response.StatusCode = reply.Status;
                context.Response.ContentType = reply.ContentType;
                await context.Response.WriteAsync(reply.Body, context.RequestAborted);
                return;
        }
        await next(context);
    }
}
