using Pillfall.Engine.Hosting;
using Pillfall.Game.Scenes;

namespace Pillfall.Game.Replays;

/// <summary>
/// A replay file from outside the game (the command line, a file dropped on the window): checked, kept in the
/// replays folder as an import, and shown; or refused with a message in the window, with nothing written.
/// </summary>
public static class ReplayFiles
{
    public const string RefusedTitle = "REPLAY REFUSED";

    /// <summary>Opens the file's replay on the game screen now; false (and the message shown) when it is refused.</summary>
    public static bool Open(EngineContext engine, string path)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (!Read(engine, path, out var recording, out var message))
        {
            engine.Dialog.Show(RefusedTitle, "This replay cannot be played: " + message + ".", null);
            return false;
        }
        Watch(engine, recording, HomeScene.Name);
        return true;
    }

    /// <summary>The first scene for a start with --replay FILE: the game screen with the replay, or the usual one.</summary>
    public static string StartScene(EngineContext engine, string? path, string otherwise)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (path is null) return otherwise;
        if (!Read(engine, path, out var recording, out var message))
        {
            // Shown on the first screen that is not the splash: a dialog belongs to the screen under it, and goes with it.
            void Shown(Pillfall.Engine.Scenes.Scene scene)
            {
                if (scene.Name == SplashScene.Name) return;
                engine.Scenes.SceneLoaded -= Shown;
                engine.MainThread.Post(() => engine.Dialog.Show(RefusedTitle, "This replay cannot be played: " + message + ".", null));
            }
            engine.Scenes.SceneLoaded += Shown;
            return otherwise;
        }
        ReplayLaunch.Set(engine, recording);
        return GameScene.Name;
    }

    /// <summary>Shows a recording on the game screen; leaving the viewer goes to <paramref name="leaveTo"/>.</summary>
    public static void Watch(EngineContext engine, RoundRecording recording, string leaveTo)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ReplayLaunch.Set(engine, recording, leaveTo);
        engine.Scenes.LoadScene(GameScene.Name);
    }

    private static bool Read(EngineContext engine, string path, out RoundRecording recording, out string message)
    {
        if (!ReplayStore.TryLoad(path, out recording, out message)) return false;
        if (engine.DataPath is { } data)
        {
            var store = new ReplayStore(data);
            // A file of the replays folder is already kept; one from elsewhere is kept as an import.
            if (!string.Equals(Path.GetDirectoryName(Path.GetFullPath(path)), Path.GetFullPath(store.Folder), StringComparison.Ordinal))
            {
                try
                {
                    store.Save(recording, ReplayStore.Summarize(recording, DateTime.UtcNow, keep: true));
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    engine.Log.Write(Pillfall.Engine.Diagnostics.LogLevel.Warning, "The replay could not be kept: " + ex.Message);
                }
            }
        }
        return true;
    }
}
