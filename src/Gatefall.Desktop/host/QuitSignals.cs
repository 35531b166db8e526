using System.Runtime.InteropServices;

namespace Gatefall.Desktop.Host;

/// <summary>
/// Turns Ctrl+C and a termination request (SIGTERM, a session logout) into a request to quit after the current
/// frame, so the host ends like the close button does: recording saved, analytics flushed, store closed.
/// </summary>
/// <remarks>The handler runs on a signal thread: it may only set a flag. Dispose to give the signals back.</remarks>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();

    public QuitSignals(Action requestQuit)
    {
        ArgumentNullException.ThrowIfNull(requestQuit);
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    context.Cancel = true;
                    requestQuit();
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // SIGTERM has no meaning on some systems; Ctrl+C still works there.
            }
        }
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
