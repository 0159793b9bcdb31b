using System.Runtime.InteropServices;
using Quillbrook.Engine;
using Quillbrook.Engine.RaylibBackend;

namespace Quillbrook.Desktop;

/// Logout, shutdown, a closed terminal and Ctrl+C end the game the way closing its window does:
/// the quit notification, the batch save, exit status 0. A second signal ends it at once.
public sealed class QuitSignals : IDisposable
{
    // how long the frame loop gets to reach the quit path before the save is made from here
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);

    readonly RaylibHost _host;
    readonly List<PosixSignalRegistration> _registrations = new();
    int _received;

    public QuitSignals(RaylibHost host)
    {
        _host = host;
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGINT })
            _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
    }

    void OnSignal(PosixSignalContext context)
    {
        // the second one is not held back: the player (or the system) insists
        if (Interlocked.Increment(ref _received) > 1) return;
        context.Cancel = true;
        var signal = context.Signal;
        Log.Info($"{signal}: quitting as when the window is closed");
        _host.RequestQuit();
        Task.Run(() =>
        {
            if (_host.Finished.WaitOne(Patience)) return;
            // the loop is stuck (a window system stalling the buffer swap): keep what is in memory
            Log.Warning($"{signal}: the frame loop does not answer; saving and leaving");
            _host.Scene.Prefs.Save();
            Environment.Exit(0);
        });
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
