using System.Runtime.InteropServices;
using Pillfall.Engine.Diagnostics;
using Pillfall.Engine.Platform;

namespace Pillfall.Desktop.Hosting;

/// <summary>
/// A request to end the process (a desktop's log-out, Ctrl+C in the terminal, a closed terminal) ends the game
/// the way its own Quit does: after the frame, with the window's place and the preferences saved. Without this,
/// once the local database's web host was running it took the signal for itself and the game played on. A
/// second signal while that quit is under way is left to its default, so a game that hangs can still be ended.
/// </summary>
public sealed class QuitOnSignal : IDisposable
{
    private static readonly PosixSignal[] Signals = [PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP];

    private readonly List<PosixSignalRegistration> _registrations = [];
    private readonly AppLifetime _lifetime;
    private readonly DebugLog _log;
    private int _asked;

    public QuitOnSignal(AppLifetime lifetime, DebugLog log)
    {
        _lifetime = lifetime;
        _log = log;
        foreach (var signal in Signals)
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, Handle));
            }
            catch (PlatformNotSupportedException)
            {
                // A platform without that signal has nothing to catch.
            }
        }
    }

    private void Handle(PosixSignalContext context)
    {
        if (Interlocked.Exchange(ref _asked, 1) == 1) return;
        context.Cancel = true;
        _log.Write(LogLevel.Info, $"Asked to quit ({context.Signal}); closing after this frame");
        _lifetime.Quit();
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
        _registrations.Clear();
    }
}
