using System.Diagnostics;
using System.Globalization;
using Pillfall.Desktop.Graphics;
using Pillfall.Desktop.Hosting;
using Pillfall.Desktop.Online;
using Pillfall.Engine.Audio;
using Pillfall.Engine.Diagnostics;
using Pillfall.Engine.Graphics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Input;
using Pillfall.Engine.UI;
using Pillfall.Game;
using Pillfall.Game.Board;
using Pillfall.Game.Board.Rules;
using Pillfall.Game.Sound;
using Raylib_cs;

namespace Pillfall.Benchmarks.Screen;

/// <summary>
/// The game screen in the desktop build's own window, renderer and loop, with a full board in play.
/// Per frame it times the engine's update with every draw call issued (submit), then Raylib handing its
/// batch to GL (flush); the buffer swap and the frame-rate wait are not counted. Over the measured
/// frames it reads the process's CPU time. Prints one line of key=value pairs for bench/frame-cost.sh;
/// with --profile a second line splits the frame (with the pixels each kind of draw covers), and --group-textures
/// tries drawing each texture's sprites together, to see what that would save; --banner puts the in-window
/// rectangle banner on screen; --list writes the last frame's draws to standard error, one a line; --offline plays
/// with nothing online. The line ends with the managed heap and allocations over the measured frames, and the RSS.
/// </summary>
public static class FrameCostHarness
{
    public const string Command = "frame-cost";

    /// <summary>frame-cost [frames] [warm-up frames] [width] [height] [--profile] [--group-textures] [--banner] [--list] [--whole] [--offline]</summary>
    public static int Run(string[] args)
    {
        var profile = args.Contains("--profile");
        var grouped = args.Contains("--group-textures");
        var banner = args.Contains("--banner");
        var list = args.Contains("--list");
        // --bursts keeps half-board bursts in flight (a new one every 20 frames), as in GameScreenBurstFrameBenchmark.
        var bursts = args.Contains("--bursts");
        // --offline plays as the game does with Database:Url=off: no local database service, no request.
        var offline = args.Contains("--offline");
        var numbers = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
        int Arg(int i, int fallback) => numbers.Length > i ? int.Parse(numbers[i], CultureInfo.InvariantCulture) : fallback;
        var frames = Arg(0, 3600);
        var warmUp = Arg(1, 180);
        var width = Arg(2, 540);
        var height = Arg(3, 960);

        var data = Directory.CreateTempSubdirectory("pillfall-frame-cost-").FullName;
        var log = new DebugLog { Writer = Console.Error };
        // --whole draws every frame whole, as the game does with Graphics:RedrawChangesOnly=false.
        var renderer = new RaylibRenderer { KeepFrames = !args.Contains("--whole") };
        var profiler = profile || list ? new ProfilingRenderer(renderer) : null;
        var engine = new EngineContext(new EngineOptions
        {
            Width = width,
            Height = height,
            Seed = 1,
            DataPath = data,
            Log = log,
            Settings = DesktopSettings.Load(["--Help:FirstGame=false", .. (offline ? ["--Database:Url=off"] : Array.Empty<string>())]),
            InputSource = new ScriptedInput(),
            Audio = new RecordingAudioDevice(recordEvents: false),
            Renderer = (IRenderer?)profiler ?? renderer,
        });
        var database = EmbeddedDatabase.StartIfWanted(engine, data, log);
        DesktopWindowHost.OpenWindow(width, height);
        renderer.LoadFont();
        PillfallGame.Install(engine);
        // The clips are made once, in the background, at start-up; the measurement is of play.
        GameAudio.AllClipsReady.Wait();
        // As the game does once start-up is over.
        StartupCollection.Run();
        var pacer = new FramePacer { TargetFrameRate = 60 };
        renderer.FrameBegun = pacer.FrameBegun;
        var loop = new EngineHost(engine) { FixedStep = 1f / 60 };
        // A frame as the game's window host runs it: the engine's, then the wait and the window's events.
        void Frame(float seconds)
        {
            loop.Frame(seconds);
            pacer.WaitForNextFrame();
            Raylib.PollInputEvents();
        }
        // As the game's window host does after each frame.
        var heap = new NativeHeap();
        StateHolder.virusLevel = 1;
        engine.Scenes.LoadSceneNow("GameScene");

        var board = engine.Scenes.FindObjectOfType<GameManager>()!;
        while (!board.gameRunning) Frame(pacer.FrameSeconds);
        var full = new FullBoard(board);
        full.Fill();
        if (banner) ShowBanner(engine, Frame);
        var feedback = board.GetComponent<Pillfall.Game.Feedback.BoardFeedback>()!;
        var half = new HashSet<Square>();
        for (var x = 0; x < board.width; x++)
            for (var y = 0; y < FullBoard.FullRows / 2; y++)
                if (board.grid![x, y] is { } piece) half.Add(piece);
        var frameNumber = 0;
        void Burst()
        {
            if (bursts && frameNumber++ % 20 == 0) feedback.ShowBurst(half, 4800, 2);
        }

        long drawn = 0, flushed = 0;
        loop.AfterRender = () =>
        {
            drawn = Stopwatch.GetTimestamp();
            Rlgl.DrawRenderBatchActive();
            flushed = Stopwatch.GetTimestamp();
        };
        for (var i = 0; i < warmUp; i++)
        {
            Burst();
            Frame(pacer.FrameSeconds);
            heap.AfterFrame();
            full.KeepFull();
            // After a frame every new piece has its sprite.
            if (grouped && i == 0) GroupByTexture(engine);
        }

        var (sprites, boxes, texts) = Count(engine);
        var submit = new double[frames];
        var flush = new double[frames];
        var parts = new List<double[]>();
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var cpu0 = process.TotalProcessorTime;
        var allocated0 = GC.GetTotalAllocatedBytes();
        var collections0 = GC.CollectionCount(0);
        var wall = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            Burst();
            // --list writes the draws of the last measured frame to standard error.
            if (profiler is not null && list && i == frames - 1) profiler.List = Console.Error;
            var start = Stopwatch.GetTimestamp();
            Frame(pacer.FrameSeconds);
            heap.AfterFrame();
            submit[i] = Stopwatch.GetElapsedTime(start, drawn).TotalMilliseconds;
            flush[i] = Stopwatch.GetElapsedTime(drawn, flushed).TotalMilliseconds;
            if (profiler is not null)
                parts.Add([
                    Stopwatch.GetElapsedTime(start, profiler.BeganAt).TotalMilliseconds,
                    profiler.Images, profiler.Boxes, profiler.Texts,
                    Stopwatch.GetElapsedTime(profiler.BeganAt, drawn).TotalMilliseconds - profiler.Images - profiler.Boxes - profiler.Texts,
                    flush[i], profiler.ImageChanges, profiler.Calls,
                    profiler.ImagePixels, profiler.BoxPixels, profiler.TextPixels, profiler.Invisible,
                ]);
            full.KeepFull();
        }
        wall.Stop();
        process.Refresh();
        var cpu = process.TotalProcessorTime - cpu0;
        var allocated = (GC.GetTotalAllocatedBytes() - allocated0) / wall.Elapsed.TotalSeconds / 1024;
        var gc = GC.GetGCMemoryInfo();
        var playing = board.gameRunning && !board.gameOver;
        var total = submit.Zip(flush, (a, b) => a + b).ToArray();

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frames={frames} sprites={sprites} boxes={boxes} texts={texts} submit_median_ms={Median(submit):0.000} submit_p90_ms={Quantile(submit, 0.9):0.000} flush_median_ms={Median(flush):0.000} total_median_ms={Median(total):0.000} total_p99_ms={Quantile(total, 0.99):0.000} cpu_s={cpu.TotalSeconds:0.000} wall_s={wall.Elapsed.TotalSeconds:0.000} playing={playing} " +
            $"allocated_kib_per_s={allocated:0} gen0_collections={GC.CollectionCount(0) - collections0} gc_heap_mib={gc.HeapSizeBytes / 1048576.0:0.0} gc_committed_mib={gc.TotalCommittedBytes / 1048576.0:0.0} rss_mib={Environment.WorkingSet / 1048576.0:0.0}"));
        if (profiler is not null)
        {
            string[] names = ["update", "images", "boxes", "texts", "walk", "flush", "image_changes", "draw_calls", "image_px", "box_px", "text_px", "invisible"];
            Console.WriteLine("median_parts " + string.Join(' ', names.Select((n, k) =>
                string.Create(CultureInfo.InvariantCulture, $"{n}={Median(parts.Select(p => p[k]).ToArray()):0.###}"))));
        }

        loop.Shutdown();
        renderer.Dispose();
        database?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Raylib.CloseWindow();
        try { Directory.Delete(data, recursive: true); }
        catch (IOException) { }
        return playing ? 0 : 1;
    }

    private static double Median(double[] values) => Quantile(values, 0.5);

    // The in-window rectangle banner over the game screen, as the pause and end panels show it, icon loaded.
    private static void ShowBanner(EngineContext engine, Action<float> frame)
    {
        Pillfall.Game.PhoneServices.Ads.AdClients.InstallHouseAds(engine);
        var ads = Pillfall.Game.Ads.AdScheduler.For(engine);
        ads.setup();
        ads.ShowBannerRect();
        var wall = Stopwatch.StartNew();
        bool Shown() => engine.Scenes.AllObjects().Any(o => o.Name == "Icon" && o.ActiveInHierarchy && o.GetComponent<UiImage>()?.Sprite is not null
            && o.Transform.Parent?.GameObject.Name == "BannerRect");
        while (!Shown() && wall.Elapsed < TimeSpan.FromSeconds(10)) frame(1f / 60);
        ads.ShowBannerRect();
    }

    private static double Quantile(double[] values, double q)
    {
        var sorted = values.Order().ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
    }

    // Sprites of one texture drawn one after another: each change of texture is one more GL draw call.
    private static void GroupByTexture(EngineContext engine)
    {
        var ids = new Dictionary<Pillfall.Engine.Graphics.Image, int>(ReferenceEqualityComparer.Instance);
        foreach (var r in engine.Scenes.FindObjectsOfType<SpriteRenderer>(includeInactive: true))
        {
            if (r.Sprite is null) continue;
            if (!ids.TryGetValue(r.Sprite.Image, out var id)) ids[r.Sprite.Image] = id = ids.Count;
            r.SortingOrder = r.SortingOrder * 64 + id;
        }
    }

    // What one frame draws: world sprites and sprite images of the UI, plain boxes, and texts.
    private static (int Sprites, int Boxes, int Texts) Count(EngineContext engine)
    {
        var sprites = engine.Scenes.FindObjectsOfType<SpriteRenderer>().Count(r => r.IsActiveAndEnabled && r.Sprite is not null);
        int boxes = 0, texts = 0;
        foreach (var graphic in engine.Scenes.FindObjectsOfType<UiGraphic>())
        {
            if (!graphic.IsActiveAndEnabled) continue;
            switch (graphic)
            {
                case Label: texts++; break;
                case UiImage { Sprite: not null }: sprites++; break;
                case UiImage: boxes++; break;
            }
        }
        return (sprites, boxes, texts);
    }
}
