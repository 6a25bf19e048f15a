using System.Runtime.InteropServices;

namespace Korvane.GameServer;

/// <summary>
/// Ctrl+C, a termination signal, or (when it is not a terminal) the end of standard input ask the server
/// to stop after the current frame; a second signal ends the process at once. The program that started the
/// server holds its input open, so the server ends when that program does, however it ends.
/// </summary>
sealed class QuitRequest
{
    volatile bool requested;

    public bool Requested => requested;

    public IDisposable OnSignals()
    {
        var registrations = new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP }
            .Select(signal => PosixSignalRegistration.Create(signal, context =>
            {
                context.Cancel = !requested;
                requested = true;
            })).ToArray();
        return new Registrations(registrations);
    }

    public void WhenInputCloses()
    {
        if (!Console.IsInputRedirected) return;
        var watcher = new Thread(() =>
        {
            try
            {
                using var input = Console.OpenStandardInput();
                var buffer = new byte[256];
                while (input.Read(buffer, 0, buffer.Length) > 0) { }
            }
            catch (IOException) { }
            requested = true;
        }) { IsBackground = true, Name = "stdin watch" };
        watcher.Start();
    }

    sealed class Registrations(PosixSignalRegistration[] all) : IDisposable
    {
        public void Dispose()
        {
            foreach (var registration in all) registration.Dispose();
        }
    }
}
