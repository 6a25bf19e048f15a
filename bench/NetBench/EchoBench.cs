/*
 * Measures a bare WebSocket echo over loopback, the baseline that the remote-call timing is
 * compared with. Run starts a minimal Kestrel server in this process, finds out which port it got,
 * lets MeasureAsync drive one client against it and then stops it. The samples, in microseconds,
 * go into Timings, which the remote-call benchmark also returns, so both are reduced to a median
 * and mean the same way.
 */
using System.Diagnostics;
using System.Net;
using System.Net.WebSockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace NetBench;

/// <summary>The floor: a Kestrel WebSocket endpoint that sends every message straight back.</summary>
static class EchoBench
{
    public static Timings Run(int roundTrips)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so the real one is known only after the start
        // and is read from the server's addresses.
        builder.WebHost.UseKestrelCore().ConfigureKestrel(o => o.Listen(IPAddress.Loopback, 0));
        builder.Services.AddOptions();
        var app = builder.Build();
        app.UseWebSockets();
        app.Run(async context =>
        {
            using var socket = await context.WebSockets.AcceptWebSocketAsync();
            var buffer = new byte[4096];
            while (true)
            {
                var result = await socket.ReceiveAsync(buffer.AsMemory(), CancellationToken.None);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "done", CancellationToken.None);
                    return;
                }
                await socket.SendAsync(buffer.AsMemory(0, result.Count), WebSocketMessageType.Binary, true, CancellationToken.None);
            }
        });
        app.StartAsync().GetAwaiter().GetResult();
        int port = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First()).Port;
        var samples = MeasureAsync(port, roundTrips).GetAwaiter().GetResult();
        app.StopAsync().GetAwaiter().GetResult();
        return new Timings(samples, RoundTripBench.MessageSize);
    }

    static async Task<double[]> MeasureAsync(int port, int roundTrips)
    {
        using var client = new ClientWebSocket();
        await client.ConnectAsync(new Uri($"ws://127.0.0.1:{port}/"), CancellationToken.None);
        var message = new byte[RoundTripBench.MessageSize];
        var reply = new byte[4096];
        var samples = new double[roundTrips];
        // Negative indexes are an unrecorded warm-up of a tenth of the count: 2000 round trips
        // start at -200 and store only 0 to 1999.
        for (int i = -roundTrips / 10; i < roundTrips; i++)
        {
            long start = Stopwatch.GetTimestamp();
            await client.SendAsync(message.AsMemory(), WebSocketMessageType.Binary, true, CancellationToken.None);
            await client.ReceiveAsync(reply.AsMemory(), CancellationToken.None);
            if (i >= 0) samples[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        await client.CloseAsync(WebSocketCloseStatus.NormalClosure, "done", CancellationToken.None);
        return samples;
    }
}

sealed record Timings(double[] Samples, int MessageBytes)
{
    /// <summary>
    /// Takes the upper middle of an even count, so 2000 samples give sorted index 1000. It sorts on
    /// each read and throws when there are no samples.
    /// </summary>
    public double Median => Samples.Order().ElementAt(Samples.Length / 2);

    public double Mean => Samples.Average();
}
