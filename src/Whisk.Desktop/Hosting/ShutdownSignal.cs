using System.Runtime.InteropServices;
using Whisk.Platform.Diagnostics;

namespace Whisk.Desktop.Hosting;

/// <summary>
/// Turns Ctrl+C and SIGTERM into a request the loops honour between frames, so the preferences are backed up and
/// the window closed instead of the process dying mid-frame.
/// </summary>
internal sealed class ShutdownSignal : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private volatile bool _requested;

    public ShutdownSignal()
    {
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
        ];
    }

    public bool IsRequested => _requested;

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        // A second signal while we are already stopping falls through to the default: the process ends at once.
        if (_requested)
        {
            return;
        }

        context.Cancel = true;
        _requested = true;
        Log.Info($"{context.Signal} received; stopping after this frame");
    }
}
