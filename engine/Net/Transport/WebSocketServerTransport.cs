using System.Collections.Concurrent;
using System.Net;
using System.Net.WebSockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Engine.Net;

/// <summary>
/// Accepts WebSocket connections on one address, port and path (Kestrel with the WebSocket
/// middleware) and gives each a connection id counted from 1. Ids are never reused within a run
/// and stay at or below <see cref="WireLimits.MaxClientId"/>; past that, new connections are refused.
/// </summary>
internal sealed class WebSocketServerTransport
{
    readonly ConcurrentDictionary<ulong, SocketConnection> connections = new();
    readonly TransportInbox inbox;
    readonly WebApplication app;
    readonly string path;
    long lastId;

    WebSocketServerTransport(WebApplication app, string path, TransportInbox inbox)
    {
        this.app = app;
        this.path = path;
        this.inbox = inbox;
    }

    /// <summary>The port actually bound (the one asked for, or the one the system chose for 0).</summary>
    public int Port { get; private set; }

    /// <summary>Binds and starts listening; throws when the address cannot be bound.</summary>
    public static WebSocketServerTransport Start(string address, ushort port, string path, TransportInbox inbox)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrelCore().ConfigureKestrel(options =>
        {
            options.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            options.Listen(IPAddress.Parse(address), port);
        });
        builder.Services.AddOptions();
        var app = builder.Build();
        var transport = new WebSocketServerTransport(app, "/" + path.Trim('/'), inbox);
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.FromSeconds(15) });
        app.Run(transport.AcceptAsync);
        app.StartAsync().GetAwaiter().GetResult();
        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        transport.Port = new Uri(bound).Port;
        return transport;
    }

    async Task AcceptAsync(HttpContext context)
    {
        if (!string.Equals(context.Request.Path.Value ?? "/", path, StringComparison.Ordinal))
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }
        ulong id = (ulong)Interlocked.Increment(ref lastId);
        if (id > WireLimits.MaxClientId)
        {
            context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            return;
        }
        WebSocket socket = await context.WebSockets.AcceptWebSocketAsync();
        var connection = new SocketConnection(id, socket, inbox);
        connections[id] = connection;
        inbox.Post(new TransportEvent(TransportEventKind.Connected, id, null, 0, null));
        try
        {
            await connection.RunAsync();
        }
        finally
        {
            connections.TryRemove(id, out _);
        }
    }

    public void Send(ulong connection, ReadOnlySpan<byte> message)
    {
        if (connections.TryGetValue(connection, out var open)) open.Send(message);
    }

    public void Close(ulong connection, bool flush, string reason, WebSocketCloseStatus status = WebSocketCloseStatus.NormalClosure)
    {
        if (connections.TryGetValue(connection, out var open)) open.Close(flush, reason, status);
    }

    /// <summary>Closes every connection (after its queue, when <paramref name="flush"/>) and stops listening, in the background.</summary>
    public void Stop(bool flush)
    {
        foreach (var open in connections.Values) open.Close(flush, "the server shut down");
        _ = Task.Run(async () =>
        {
            using var giveUp = new CancellationTokenSource(TimeSpan.FromSeconds(5));
            try { await app.StopAsync(giveUp.Token); } catch (OperationCanceledException) { }
            await app.DisposeAsync();
        });
    }
}
