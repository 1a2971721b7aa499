using System.Runtime.InteropServices;

namespace Lanternfish.Desktop;

/// <summary>
/// SIGTERM and SIGINT ask the game to quit as if the window were closed (the loop ends, the store is flushed, the
/// log gets its last line, exit code 0) instead of killing it mid-frame.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;

    /// <summary>The action runs on a thread of its own; it must only ask the game loop to end.</summary>
    public QuitSignals(Action<string> quit)
    {
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; quit("SIGTERM"); }),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; quit("SIGINT"); }),
        ];
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
