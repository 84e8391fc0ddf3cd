using Pillfall.Desktop.Graphics;
using Pillfall.Desktop.Hosting;
using Pillfall.Desktop.Input;
using Pillfall.Desktop.Online;
using Pillfall.Desktop.Platform;
using Pillfall.Engine.Audio;
using Pillfall.Engine.Diagnostics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Input;
using Pillfall.Engine.Storage;
using Pillfall.Game;
using Pillfall.Game.Options;
using Pillfall.Game.Platform.Ads;

namespace Pillfall.Desktop;

public static class Program
{
    public static int Main(string[] args) => Run(args, PillfallGame.Install, PillfallGame.FirstScene);

    /// <summary>
    /// The whole start-up from a command line, with the game to install and the scene it opens on. Main hands
    /// the game's own; a window test hands a scene of its own to reach engine parts no game screen uses yet.
    /// </summary>
    /// <param name="install">Registers art and scenes; work that can wait for the first frame waits for the task it is given.</param>
    public static int Run(IReadOnlyList<string> args, Action<EngineContext, Task?> install, string firstScene)
    {
        ArgumentNullException.ThrowIfNull(install);
        HostOptions options;
        try
        {
            options = HostOptions.Parse(args);
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine($"Pillfall: {ex.Message}");
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.Out.WriteLine(HostOptions.Usage);
            Console.Out.WriteLine(HostOptions.OptionsHelp);
            return 0;
        }

        IReadOnlyList<ScriptCommand>? script = null;
        if (options.ScriptPath is { } scriptPath)
        {
            try
            {
                script = AutomationScript.Parse(File.ReadAllText(scriptPath));
            }
            catch (ScriptParseException ex)
            {
                Console.Error.WriteLine($"Pillfall: {scriptPath}:{ex.Line}: {ex.Reason}");
                return 3;
            }
            catch (IOException ex)
            {
                Console.Error.WriteLine($"Pillfall: cannot read script {scriptPath}: {ex.Message}");
                return 3;
            }
        }
        if (options.Headless && script is null)
        {
            Console.Error.WriteLine("Pillfall: --headless needs --script FILE");
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }

        // A scripted run plays what its script says: the first game's help would stand in its way, unless asked for.
        var settingArgs = script is null ? options.SettingArgs : ["--Help:FirstGame=false", .. options.SettingArgs];
        var settings = DesktopSettings.Load(settingArgs);
        var log = new DebugLog { Writer = Console.Error };
        var dataPath = DataFolder.Resolve(options.DataDir ?? settings["Data:Folder"], log);
        var width = options.Width ?? settings.GetInt("Window:Width", 540);
        var height = options.Height ?? settings.GetInt("Window:Height", 960);
        var baseDir = options.ScriptPath is null ? null : Path.GetDirectoryName(Path.GetFullPath(options.ScriptPath));

        var game = new GameEntry(install, firstScene);
        return options.Headless
            ? RunHeadless(options, settings, log, dataPath, width, height, script!, baseDir, game)
            : RunWindow(options, settings, log, dataPath, width, height, script, baseDir, game);
    }

    private sealed record GameEntry(Action<EngineContext, Task?> Install, string FirstScene)
    {
        /// <summary>The first scene: the game's own unless "Game:FirstScene" names another (automation starts on any screen).</summary>
        public string StartScene(EngineContext engine)
        {
            var wanted = engine.Settings["Game:FirstScene"];
            if (string.IsNullOrEmpty(wanted)) return FirstScene;
            if (engine.Scenes.HasScene(wanted)) return wanted;
            engine.Log.Write(LogLevel.Warning, $"No scene named '{wanted}'; starting on {FirstScene}");
            return FirstScene;
        }
    }

    private static int RunHeadless(HostOptions options, Settings settings, DebugLog log, string dataPath, int width, int height,
        IReadOnlyList<ScriptCommand> script, string? baseDir, GameEntry game)
    {
        using var host = new HeadlessHost(new EngineOptions
        {
            Width = width,
            Height = height,
            Seed = options.Seed,
            DataPath = dataPath,
            Log = log,
            Settings = settings,
        }, e => game.Install(e, null));
        host.Engine.RethrowErrors = false;
        using var signals = new QuitOnSignal(host.Engine.Lifetime, log);
        AdClients.InstallHouseAds(host.Engine);
        var database = EmbeddedDatabase.StartIfWanted(host.Engine, dataPath, log);
        host.Load(game.StartScene(host.Engine));
        var runner = new ScriptRunner(script, host.Engine, host.Input, null, baseDir);
        host.Loop.BeforeInput = runner.BeforeFrame;
        while (!runner.Finished && !host.Engine.Lifetime.QuitRequested) host.Frame();
        database?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        return 0;
    }

    private static int RunWindow(HostOptions options, Settings settings, DebugLog log, string dataPath, int width, int height,
        IReadOnlyList<ScriptCommand>? script, string? baseDir, GameEntry game)
    {
        var device = new RaylibInput();
        // A script alone plays the same way every time; with --real-input the window's own keys and mouse add to it.
        var input = script is null ? (IInputSource)device : new ScriptedInput(options.RealInput ? device : null);
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        // Opening the sound device can take a while; it needs no window, so it happens beside it.
        var openAudio = Task.Run<IAudioDevice>(() =>
        {
            if (settings.GetBool("Audio:Enabled", true)) return new Pillfall.Desktop.Audio.RaylibAudioDevice(log);
            log.Write(LogLevel.Info, "Audio is switched off in the settings; playing silently");
            return new RecordingAudioDevice(recordEvents: false);
        });
        IAudioDevice? audio = null;
        var renderer = new RaylibRenderer();
        var engine = new EngineContext(new EngineOptions
        {
            Width = width,
            Height = height,
            Seed = options.Seed,
            DataPath = dataPath,
            Log = log,
            Settings = settings,
            InputSource = input,
            Renderer = renderer,
            UrlOpener = new DesktopUrlOpener(log, settings[DesktopUrlOpener.StoreWebUrlSetting]),
        });
        AdClients.InstallHouseAds(engine);
        using var signals = new QuitOnSignal(engine.Lifetime, log);
        var loop = new EngineHost(engine) { FixedStep = options.FixedStep ? 1f / 60f : null };
        var window = new DesktopWindowHost(loop, renderer);
        // The local database and the sound clips are not needed for the first frame: they start after it,
        // and whatever asks for them meanwhile waits without holding up a frame.
        var database = EmbeddedDatabase.StartIfWanted(engine, dataPath, log, window.FirstFrameShown);
        // Painting the art and registering scenes needs no window, so it runs while the window opens.
        var install = Task.Run(() => game.Install(engine, window.FirstFrameShown));
        // Start-up is over once the first frame is shown and every clip is made (they start after that frame).
        StartupCollection.After(window.FirstFrameShown.ContinueWith(_ => Pillfall.Game.Sound.GameAudio.AllClipsReady, TaskScheduler.Default).Unwrap(), engine.MainThread);
        // The window comes back as it was left, unless the command line or the settings ask for a size.
        var player = PlayerSettings.For(engine);
        var sizeAsked = options.Width is not null || options.Height is not null ||
            options.SettingArgs.Any(a => a.Contains("Window:", StringComparison.OrdinalIgnoreCase));
        var placement = sizeAsked ? null : player.Window;
        window.Open(placement?.Width ?? width, placement?.Height ?? height, settings.GetBool("Window:Fullscreen", false) || placement?.FullScreen == true, placement);
        renderer.LoadFont();
        if (script is not null) loop.BeforeInput = new ScriptRunner(script, engine, (ScriptedInput)input, window, baseDir).BeforeFrame;
        try
        {
            install.GetAwaiter().GetResult();
            audio = engine.Audio = openAudio.GetAwaiter().GetResult();
            engine.MakeCurrent();
            window.Run(() => engine.Scenes.LoadSceneNow(game.StartScene(engine)));
        }
        finally
        {
            window.RememberPlacement(player);
            loop.Shutdown();
            audio?.Dispose();
            renderer.Dispose();
            database?.DisposeAsync().AsTask().GetAwaiter().GetResult();
            Raylib_cs.Raylib.CloseWindow();
        }
        return 0;
    }
}
