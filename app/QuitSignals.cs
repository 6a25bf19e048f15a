using System.Runtime.InteropServices;
using Engine;

namespace App;

/// <summary>
/// Ctrl+C, SIGTERM and a closed terminal ask the run to end the way closing the window does: after the
/// current frame, with the quit notice, the preferences saved, the local server stopped and this run's
/// temporary folders removed. A second signal while that is under way ends the process at once.
/// </summary>
sealed class QuitSignals : IDisposable
{
    readonly PosixSignalRegistration[] registrations;
    volatile bool requested;

    public QuitSignals() =>
        registrations = [.. new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP }.Select(signal => PosixSignalRegistration.Create(signal, Received))];

    public bool Requested => requested;

    /// <summary>From the next frame on, a signal received ends the loop's run.</summary>
    public void Watch(FrameLoop loop) =>
        loop.AddHook(FrameHook.Input, () => { if (requested) loop.RequestQuit(); }, int.MinValue);

    void Received(PosixSignalContext context)
    {
        context.Cancel = !requested;
        requested = true;
    }

    public void Dispose()
    {
        foreach (var registration in registrations)
            registration.Dispose();
    }
}
