using System.Runtime.InteropServices;
using DinoHatchery.Engine;

namespace DinoHatchery.App;

/// <summary>
/// Turns the system's requests to end the process (SIGTERM from a logout or `kill`, SIGINT from ^C,
/// SIGHUP from a closed terminal) into the same quit a window close makes: the loop ends after
/// its frame and the host saves the settings before the process exits. A second request while the
/// first is still being served ends the process at once, as the system meant.
/// </summary>
internal sealed class ShutdownSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private int _received;

    private ShutdownSignals() { }

    public static ShutdownSignals Listen()
    {
        var signals = new ShutdownSignals();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try { signals._registrations.Add(PosixSignalRegistration.Create(signal, signals.Handle)); }
            catch (PlatformNotSupportedException) { } // SIGHUP has no meaning on Windows
        }
        return signals;
    }

    private void Handle(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _received) > 1) return; // the second one: let the system end the process
        context.Cancel = true;
        Application.QuitOnSignal(context.Signal.ToString());
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
        _registrations.Clear();
    }
}
