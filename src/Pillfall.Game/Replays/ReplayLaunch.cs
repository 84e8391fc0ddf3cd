using Pillfall.Engine.Hosting;

namespace Pillfall.Game.Replays;

/// <summary>
/// A replay asked for before the game scene loads (from the end panel, the replays screen, the command line or a
/// dropped file): the scene's board takes it at its start and shows it instead of a new round. Per host.
/// </summary>
public static class ReplayLaunch
{
    private sealed class Pending
    {
        public RoundRecording? Recording;
    }

    public static void Set(EngineContext engine, RoundRecording recording)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Local<Pending>().Recording = recording;
    }

    /// <summary>The replay asked for, once: null when none was.</summary>
    public static RoundRecording? Take(EngineContext engine)
    {
        var pending = engine.Local<Pending>();
        var r = pending.Recording;
        pending.Recording = null;
        return r;
    }
}
