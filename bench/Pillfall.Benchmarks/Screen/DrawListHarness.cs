using System.Globalization;
using Pillfall.Desktop.Graphics;
using Pillfall.Desktop.Hosting;
using Pillfall.Engine.Audio;
using Pillfall.Engine.Diagnostics;
using Pillfall.Engine.Graphics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Input;
using Pillfall.Game;
using Raylib_cs;
using Image = Pillfall.Engine.Graphics.Image;

namespace Pillfall.Benchmarks.Screen;

/// <summary>
/// What a scene draws, frame by frame, in the desktop build's own window and renderer: from the given first
/// scene (the splash, which hands over to the home screen, unless told) for the given frames at a fixed step.
/// Prints each frame's draws and covered pixels, and lists the named frames' draws one by one; then the
/// process's CPU time per frame (rasterizer threads included) over the frame ranges given with --phases
/// (from-to,from-to,...; for the start-up run: the splash picture held, the fade, the home screen).
/// </summary>
public static class DrawListHarness
{
    public const string Command = "draw-list";

    /// <summary>draw-list [frames] [--scene NAME] [--list F,F,...|none] [--size WxH] [--phases A-B,C-D,...] [--quiet] [--whole]</summary>
    public static int Run(string[] args)
    {
        string? Option(string name) => Array.IndexOf(args, name) is var i and >= 0 && i + 1 < args.Length ? args[i + 1] : null;
        var scene = Option("--scene") ?? "SplashScene";
        var listArg = Option("--list") ?? "0,1,30,60,90,179";
        var listed = listArg == "none" ? [] : listArg.Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToHashSet();
        var phases = (Option("--phases") ?? "1-30,30-64,64-180").Split(',')
            .Select(p => p.Split('-').Select(n => int.Parse(n, CultureInfo.InvariantCulture)).ToArray()).ToArray();
        var quiet = args.Contains("--quiet");
        var size = (Option("--size") ?? "540x960").Split('x').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        var frames = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var f) ? f : 180;

        var data = Directory.CreateTempSubdirectory("pillfall-draw-list-").FullName;
        var log = new DebugLog { Writer = Console.Error };
        // --whole draws every frame whole, as the game does with Graphics:RedrawChangesOnly=false.
        var renderer = new RaylibRenderer { KeepFrames = !args.Contains("--whole") };
        var names = new Dictionary<Image, string>(ReferenceEqualityComparer.Instance);
        var recorder = new DrawListRecorder(renderer, names);
        var engine = new EngineContext(new EngineOptions
        {
            Width = size[0],
            Height = size[1],
            Seed = 7,
            DataPath = data,
            Log = log,
            Settings = DesktopSettings.Load(["--Help:FirstGame=false", "--Database:Url=off", "--Audio:Enabled=false"]),
            InputSource = new ScriptedInput(),
            Audio = new RecordingAudioDevice(recordEvents: false),
            Renderer = recorder,
        });
        DesktopWindowHost.OpenWindow(size[0], size[1]);
        renderer.LoadFont();
        PillfallGame.Install(engine);
        foreach (var path in engine.Resources.Paths)
            if (engine.Resources.Load(path) is { } sprite) names.TryAdd(sprite.Image, path);
        var pacer = new FramePacer { TargetFrameRate = 60 };
        renderer.FrameBegun = pacer.FrameBegun;
        var loop = new EngineHost(engine) { FixedStep = 1f / 60 };
        engine.MakeCurrent();
        engine.Scenes.LoadSceneNow(scene);
        double total = 0;
        var process = System.Diagnostics.Process.GetCurrentProcess();
        var cpuAt = new TimeSpan[frames + 1];
        var pixels = new double[frames];
        for (var i = 0; i < frames; i++)
        {
            process.Refresh();
            cpuAt[i] = process.TotalProcessorTime;
            recorder.Listing = listed.Contains(i);
            var before = recorder.List.Length;
            loop.Frame(pacer.FrameSeconds);
            // As the game's window host does after each frame.
            pacer.WaitForNextFrame();
            Raylib.PollInputEvents();
            total += pixels[i] = recorder.FramePixels;
            if (!quiet)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"frame={i} draws={recorder.FrameDraws} px={recorder.FramePixels:0} scene={engine.Scenes.ActiveScene.Name}"));
            if (recorder.Listing) Console.Write(recorder.List[before..]);
        }
        process.Refresh();
        cpuAt[frames] = process.TotalProcessorTime;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"total_px={total:0} mean_px={total / frames:0}"));
        foreach (var p in phases)
        {
            int from = Math.Clamp(p[0], 0, frames), to = Math.Clamp(p[1], from, frames);
            if (to == from) continue;
            var ms = (cpuAt[to] - cpuAt[from]).TotalMilliseconds / (to - from);
            var px = pixels[from..to].Average();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"phase={from}-{to} cpu_ms_per_frame={ms:0.00} px_per_frame={px:0}"));
        }
        loop.Shutdown();
        renderer.Dispose();
        Raylib.CloseWindow();
        try { Directory.Delete(data, recursive: true); }
        catch (IOException) { }
        return 0;
    }
}
