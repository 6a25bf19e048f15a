/*
 * Runs the network benchmarks one after another and prints their figures beside the goals. The
 * echo and the remote call use the same number of round trips and the same message size, so their
 * medians can be divided directly. The fan-out run follows with its own server and 32 clients.
 */
using Engine.Hosting;
using NetBench;

// dotnet run -c Release --project bench/NetBench    [round trips, default 2000] [seconds of the 32-client run, default 10]
int roundTrips = args.Length > 0 ? int.Parse(args[0]) : 2000;
int seconds = args.Length > 1 ? int.Parse(args[1]) : 10;
// Stays alive until the last line has printed, so all the runs happen under one host.
using var host = new HeadlessHost();
Console.WriteLine("Remote call round trip over loopback (server call, answered by a client call to its sender)");
var echo = EchoBench.Run(roundTrips);
var call = RoundTripBench.Run(roundTrips);
Console.WriteLine($"  bare WebSocket echo of the same {call.MessageBytes} bytes: median {echo.Median:0.0} us, mean {echo.Mean:0.0} us");
Console.WriteLine($"  remote call:                         median {call.Median:0.0} us, mean {call.Mean:0.0} us");
// Medians keep a few slow outliers from moving the ratio; 150 us against 100 us prints 1.50x.
Console.WriteLine($"  ratio (median): {call.Median / echo.Median:0.00}x   goal: within 1.5x");
Console.WriteLine();
Console.WriteLine($"32 clients, each changing one replicated Vector3 per tick at 30 Hz, for {seconds} s");
var fan = FanOutBench.Run(clients: 32, seconds);
Console.WriteLine($"  server time per tick: {fan.ServerMicrosPerTick:0} us (mean over {fan.Ticks} ticks)");
Console.WriteLine($"  bytes per client per second received: {fan.WireBytesPerClientPerSecond:0} on the wire ({fan.MessageBytesPerClientPerSecond:0} in messages), values alone {fan.PayloadBytesPerClientPerSecond:0}");
Console.WriteLine($"  wire / values: {fan.WireBytesPerClientPerSecond / fan.PayloadBytesPerClientPerSecond:0.00}x   goal: within 1.3x plus a fixed small header");
Console.WriteLine($"  managed bytes allocated per message, steady state: {fan.MainThreadBytesPerMessage:0.00} on the main thread (the layer), {fan.ProcessBytesPerMessage:0.00} in the whole process (sockets included)   goal: 0");
