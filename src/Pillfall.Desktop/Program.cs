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
using Pillfall.Game.Ads;
using Pillfall.Game.Configuration;
using Pillfall.Game.Options;
using Pillfall.Game.PhoneServices.Ads;
using Pillfall.Game.Replays;

namespace Pillfall.Desktop;

public static class Program
{
    /// <summary>The exit status of a start that found its data folder in use by a game already running.</summary>
    public const int AlreadyRunningExitCode = 4;

    public static int Main(string[] args)
    {
        // Whatever escapes on another thread ends the game too: it is said in this run's log first.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (Current is { } started && e.ExceptionObject is Exception error) CrashNote.Record(started.Log, started.DataPath, error);
        };
        return Run(args, PillfallGame.Install, PillfallGame.FirstScene);
    }

    // The run under way, for an error that reaches nobody's catch.
    private static Start? Current;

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
        if (options.Version)
        {
            Console.Out.WriteLine(ProductVersion.Line);
            return 0;
        }
        if (options.WriteIconsDir is { } iconsDir)
        {
            foreach (var written in IconWriter.Write(iconsDir)) Console.Out.WriteLine(written);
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

        var game = new GameEntry(install, firstScene);
        try
        {
            if (!options.Headless) return RunWindow(options, script, game);
            var start = Start.From(options, script);
            if (start is null) return AlreadyRunningExitCode;
            using (start.Lock) return RunHeadless(options, start, script!, game);
        }
        catch (Exception error) when (Current is { } started && Record(started, error))
        {
            throw;
        }
        finally
        {
            if (Current is { } ended)
            {
                Current = null;
                ended.Log.File = null;
                ended.LogFile?.Dispose();
            }
        }
    }

    // Said in the log, with the note for the next start, while the error still goes on up (a filter runs before any unwinding).
    private static bool Record(Start started, Exception error)
    {
        CrashNote.Record(started.Log, started.DataPath, error);
        return false;
    }

    /// <summary>
    /// What every run reads first: the settings, the log, the data folder (held for this game alone while it runs)
    /// and the window's asked size.
    /// </summary>
    private sealed record Start(Settings Settings, DebugLog Log, string DataPath, InstanceLock? Lock, int Width, int Height, string? BaseDir,
        RunLogFile? LogFile, string? LastCrashLog)
    {
        /// <summary>Null when another game holds the data folder: that is said in the log, and nothing is written there.</summary>
        public static Start? From(HostOptions options, IReadOnlyList<ScriptCommand>? script)
        {
            // A scripted run plays what its script says: the first game's help would stand in its way, unless asked for.
            var settingArgs = script is null ? options.SettingArgs : [$"--{HelpSettings.FirstGameKey}=false", .. options.SettingArgs];
            var settings = DesktopSettings.Load(settingArgs);
            var log = new DebugLog { Writer = Console.Error };
            log.Write(LogLevel.Info, $"{ProductVersion.Line} ({System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier}, .NET {Environment.Version})");
            var requested = options.DataDir ?? settings.Section<DataSettings>().Folder;
            if (HoldFolder(requested, log) is not { } held) return null;
            var (logFile, lastCrash) = StartLogFile(held.Path, log);
            var width = options.Width ?? settings.Section<WindowSettings>().Width;
            var height = options.Height ?? settings.Section<WindowSettings>().Height;
            var baseDir = options.ScriptPath is null ? null : Path.GetDirectoryName(Path.GetFullPath(options.ScriptPath));
            var start = new Start(settings, log, held.Path, held.Lock, width, height, baseDir, logFile, lastCrash);
            Current = start;
            return start;
        }

        // The file gets every line from the first: those said before the data folder was known are copied in.
        private static (RunLogFile?, string?) StartLogFile(string dataPath, DebugLog log)
        {
            var lastCrash = CrashNote.TakeLast(dataPath, log);
            var file = RunLogFile.Start(dataPath, DateTime.UtcNow, out var why);
            if (file is null)
            {
                log.Write(LogLevel.Warning, $"This run's log is not written to the data folder ({why})");
                return (null, lastCrash);
            }
            foreach (var entry in log.Entries) file.WriteLine(DebugLog.Format(entry));
            log.File = file;
            log.Write(LogLevel.Info, $"This run's log is kept in {file.Path}");
            return (file, lastCrash);
        }

        /// <summary>Tells the player, in the window, where the log of a run that ended on an error is.</summary>
        public void TellOfLastCrash(EngineContext engine)
        {
            if (LastCrashLog is not { } path) return;
            Log.Write(LogLevel.Warning, "The last run ended on an unexpected error; its log is " + path);
            // A scene load closes the dialog unanswered (the splash hands over to the home screen at once): it is
            // shown again in the next scene until the player has read it.
            var answered = false;
            void Show() => engine.Dialog.Show(CrashNote.Title, CrashNote.Message(path), () => answered = true);
            void Again(Pillfall.Engine.Scenes.Scene _)
            {
                if (answered) engine.Scenes.SceneLoaded -= Again;
                else if (!engine.Dialog.IsOpen) Show();
            }
            engine.Scenes.SceneLoaded += Again;
            Show();
        }

        // The folder asked for is looked at before it is resolved, because resolving tries a write in it: a second game
        // leaves the folder exactly as it found it. The folder resolved (it may be a fallback) is then locked for good.
        private static (string Path, InstanceLock? Lock)? HoldFolder(string? requested, DebugLog log)
        {
            var wanted = DataFolder.Wanted(requested);
            var early = InstanceLock.TryTake(wanted, create: false, out var busy);
            if (busy) return Refused(wanted, log);
            var dataPath = DataFolder.Resolve(requested, log);
            if (early is not null && early.Folder != dataPath)
            {
                early.Dispose();
                early = null;
            }
            var held = early ?? InstanceLock.TryTake(dataPath, create: true, out busy);
            if (busy) return Refused(dataPath, log);
            if (held is null) log.Write(LogLevel.Warning, $"The data folder {dataPath} cannot be locked; a second game started on it would not be stopped");
            return (dataPath, held);
        }

        private static (string, InstanceLock?)? Refused(string folder, DebugLog log)
        {
            log.Write(LogLevel.Warning, $"{AlreadyRunningNotice.Title}: another game is using the data folder {folder}; this one ends without touching it");
            return null;
        }
    }

    private sealed record GameEntry(Action<EngineContext, Task?> Install, string FirstScene)
    {
        /// <summary>The first scene: the game's own unless "Game:FirstScene" names another (automation starts on any screen).</summary>
        public string StartScene(EngineContext engine)
        {
            var wanted = engine.Settings.Section<GameSettings>().FirstScene;
            if (string.IsNullOrEmpty(wanted)) return FirstScene;
            if (engine.Scenes.HasScene(wanted)) return wanted;
            engine.Log.Write(LogLevel.Warning, $"No scene named '{wanted}'; starting on {FirstScene}");
            return FirstScene;
        }
    }

    private static int RunHeadless(HostOptions options, Start start, IReadOnlyList<ScriptCommand> script, GameEntry game)
    {
        var (settings, log, dataPath, _, width, height, baseDir, _, _) = start;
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
        host.Load(ReplayFiles.StartScene(host.Engine, options.ReplayPath, game.StartScene(host.Engine)));
        start.TellOfLastCrash(host.Engine);
        var runner = new ScriptRunner(script, host.Engine, host.Input, null, baseDir);
        host.Loop.BeforeInput = runner.BeforeFrame;
        while (!runner.Finished && !host.Engine.Lifetime.QuitRequested) host.Frame();
        database?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        return 0;
    }

    private static int RunWindow(HostOptions options, IReadOnlyList<ScriptCommand>? script, GameEntry game)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        // Opening the window takes longer than anything else before the first frame and needs none of it, so it
        // opens first, hidden, on the main thread, while the settings, the engine and the art are made beside it;
        // it is shown at its size and place once those are known.
        var graphics = EarlyGraphicsSettings.Read(options.SettingArgs);
        // Before another thread starts: native code reads the environment without a lock.
        EarlyGraphicsSettings.ApplyMesaThreads(graphics);
        var making = Task.Run(() => WindowRun.Make(options, script, game));
        DesktopWindowHost.OpenHidden(options.Width ?? WindowSettings.DefaultWidth, options.Height ?? WindowSettings.DefaultHeight, graphics);
        WindowRun? made;
        try
        {
            made = making.GetAwaiter().GetResult();
        }
        catch
        {
            Raylib_cs.Raylib.CloseWindow();
            throw;
        }
        if (made is not { } run)
        {
            // A script wants its answer at once; a player is told in the window they just opened.
            if (script is null) AlreadyRunningNotice.Show();
            Raylib_cs.Raylib.CloseWindow();
            return AlreadyRunningExitCode;
        }
        using var held = run.Start.Lock;
        var (engine, window, placements) = (run.Engine, run.Window, run.Placements);
        using var signals = new QuitOnSignal(engine.Lifetime, run.Start.Log);
        window.Show(run.Width, run.Height, run.FullScreen, run.Placement);
        run.Renderer.LoadFont();
        if (script is not null) run.Loop.BeforeInput = new ScriptRunner(script, engine, (ScriptedInput)engine.InputSource, window, run.Start.BaseDir).BeforeFrame;
        IAudioDevice? audio = null;
        try
        {
            run.Install.GetAwaiter().GetResult();
            audio = engine.Audio = run.OpenAudio.GetAwaiter().GetResult();
            engine.MakeCurrent();
            window.FileDropped = path => ReplayFiles.Open(engine, path);
            window.Run(() =>
            {
                engine.Scenes.LoadSceneNow(ReplayFiles.StartScene(engine, options.ReplayPath, game.StartScene(engine)));
                run.Start.TellOfLastCrash(engine);
            });
        }
        finally
        {
            window.RememberPlacement(placements);
            run.Loop.Shutdown();
            audio?.Dispose();
            run.Renderer.Dispose();
            run.Database?.DisposeAsync().AsTask().GetAwaiter().GetResult();
            window.Close();
        }
        return 0;
    }

    /// <summary>Everything a windowed run makes before its first frame that needs no window, made off the main thread.</summary>
    private sealed record WindowRun(Start Start, EngineContext Engine, EngineHost Loop, RaylibRenderer Renderer, DesktopWindowHost Window,
        IWindowPlacementStore Placements, EmbeddedDatabase? Database, Task Install, Task<IAudioDevice> OpenAudio,
        int Width, int Height, bool FullScreen, WindowPlacement? Placement)
    {
        /// <summary>Null when another game holds the data folder; then nothing of the game is made.</summary>
        public static WindowRun? Make(HostOptions options, IReadOnlyList<ScriptCommand>? script, GameEntry game)
        {
            if (Start.From(options, script) is not { } start) return null;
            var (settings, log) = (start.Settings, start.Log);
            var device = new RaylibInput();
            // A script alone plays the same way every time; with --real-input the window's own keys and mouse add to it.
            var input = script is null ? (IInputSource)device : new ScriptedInput(options.RealInput ? device : null);
            // Opening the sound device can take a while; it needs no window, so it happens beside it.
            var openAudio = Task.Run<IAudioDevice>(() =>
            {
                if (settings.Section<AudioSettings>().Enabled) return new Pillfall.Desktop.Audio.RaylibAudioDevice(log);
                log.Write(LogLevel.Info, "Audio is switched off in the settings; playing silently");
                return new RecordingAudioDevice(recordEvents: false);
            });
            var renderer = new RaylibRenderer
            {
                // Off draws every frame whole: for a driver whose copies go wrong.
                KeepFrames = settings.Section<GraphicsSettings>().RedrawChangesOnly,
                // Off keeps frames in a buffer of their own and swaps the window whole, even where part of it can be shown.
                ShowChangesOnly = settings.Section<GraphicsSettings>().ShowChangesOnly,
                // A fixed-step run replays the same frames: glyphs looked up in installed fonts come in on the next frame.
                WaitForGlyphs = options.FixedStep,
                Log = line => log.Write(LogLevel.Warning, line),
            };
            // The glyphs are rasterised here, beside the window opening; only their upload waits for it.
            renderer.PrepareFont();
            var engine = new EngineContext(new EngineOptions
            {
                Width = start.Width,
                Height = start.Height,
                Seed = options.Seed,
                DataPath = start.DataPath,
                Log = log,
                Settings = settings,
                InputSource = input,
                Renderer = renderer,
            });
            // The opener says on the main thread when a link went nowhere, so it is made with the engine's.
            engine.UrlOpener = new DesktopUrlOpener(log, settings.Section<StoreSettings>().WebUrl, engine.MainThread);
            AdClients.InstallHouseAds(engine);
            var loop = new EngineHost(engine) { FixedStep = options.FixedStep ? 1f / 60f : null };
            var window = new DesktopWindowHost(loop, renderer);
            // The local database and the sound clips are not needed for the first frame: they start after it,
            // and whatever asks for them meanwhile waits without holding up a frame.
            var database = EmbeddedDatabase.StartIfWanted(engine, start.DataPath, log, window.FirstFrameShown);
            // Painting the art and registering scenes needs no window, so it runs while the window opens. The painting
            // leaves its large working buffers behind, which only a full collection frees: collected here, beside the
            // window opening (some 5 ms), so the clips made after the first frame reuse that memory rather than add
            // theirs to it (the peak was some 10 MiB higher).
            var install = Task.Run(() =>
            {
                game.Install(engine, window.FirstFrameShown);
                StartupCollection.Run();
            });
            // The HTTP stack is first needed by a request after the first frame: it is built beside the frames, not in one.
            window.FirstFrameShown.ContinueWith(_ => engine.Http, TaskScheduler.Default);
            // Start-up is over once the first frame is shown and every clip is made (they start after that frame).
            StartupCollection.After(window.FirstFrameShown.ContinueWith(_ => Pillfall.Game.Sound.GameAudio.AllClipsReady, TaskScheduler.Default).Unwrap(), engine.MainThread);
            // The window comes back as it was left, unless the command line or the settings ask for a size.
            var placements = new PlayerWindowPlacementStore(PlayerSettings.For(engine));
            var sizeAsked = options.Width is not null || options.Height is not null ||
                options.SettingArgs.Any(a => a.Contains(WindowSettings.Prefix, StringComparison.OrdinalIgnoreCase));
            var placement = sizeAsked ? null : placements.Placement;
            var fullScreen = settings.Section<WindowSettings>().Fullscreen || placement?.FullScreen == true;
            return new WindowRun(start, engine, loop, renderer, window, placements, database, install, openAudio,
                placement?.Width ?? start.Width, placement?.Height ?? start.Height, fullScreen, placement);
        }
    }
}
