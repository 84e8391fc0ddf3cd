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
        public string LeaveTo = "";
    }

    public static void Set(EngineContext engine, RoundRecording recording, string leaveTo = "")
    {
        ArgumentNullException.ThrowIfNull(engine);
        var pending = engine.Local<Pending>();
        pending.Recording = recording;
        pending.LeaveTo = leaveTo;
    }

    /// <summary>The scene the viewer of the replay asked for goes back to ("" for the home screen).</summary>
    public static string LeaveTo(EngineContext engine) => engine.Local<Pending>().LeaveTo;

    /// <summary>The replay asked for, once: null when none was.</summary>
    public static RoundRecording? Take(EngineContext engine)
    {
        var pending = engine.Local<Pending>();
        var r = pending.Recording;
        pending.Recording = null;
        return r;
    }
}
