using System.Diagnostics;

namespace App.Tests;

/// <summary>
/// An Xvfb server started directly, for display set-ups xvfb-run cannot stand for: its exit code would
/// hide the app's when its own clean-up trips, which it does under load when the app exits at once.
/// The server picks a free display number itself and reports it on its standard output.
/// </summary>
sealed class BareXServer : IDisposable
{
    readonly Process server;

    public string Display { get; }

    public BareXServer(string serverArguments)
    {
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string argument in (string[])["-displayfd", "1", "-nolisten", "tcp", .. serverArguments.Split(' ', StringSplitOptions.RemoveEmptyEntries)])
            start.ArgumentList.Add(argument);
        server = Process.Start(start)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(30)) || string.IsNullOrWhiteSpace(number.Result))
        {
            Dispose();
            Assert.Fail("Xvfb did not report a display number.");
        }
        Display = ":" + number.Result!.Trim();
    }

    public void Dispose()
    {
        try { server.Kill(); server.WaitForExit(); } catch (InvalidOperationException) { }
        server.Dispose();
    }
}
