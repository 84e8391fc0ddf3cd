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
/// Prints each frame's draws and covered pixels, and lists the named frames' draws one by one.
/// </summary>
public static class DrawListHarness
{
    public const string Command = "draw-list";

    /// <summary>draw-list [frames] [--scene NAME] [--list F,F,...] [--size WxH]</summary>
    public static int Run(string[] args)
    {
        string? Option(string name) => Array.IndexOf(args, name) is var i and >= 0 && i + 1 < args.Length ? args[i + 1] : null;
        var scene = Option("--scene") ?? "SplashScene";
        var listed = (Option("--list") ?? "0,1,30,60,90,179").Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToHashSet();
        var size = (Option("--size") ?? "540x960").Split('x').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        var frames = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var f) ? f : 180;

        var data = Directory.CreateTempSubdirectory("pillfall-draw-list-").FullName;
        var log = new DebugLog { Writer = Console.Error };
        var renderer = new RaylibRenderer();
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
        Raylib.SetTargetFPS(60);
        var loop = new EngineHost(engine) { FixedStep = 1f / 60 };
        engine.MakeCurrent();
        engine.Scenes.LoadSceneNow(scene);
        double total = 0;
        for (var i = 0; i < frames; i++)
        {
            recorder.Listing = listed.Contains(i);
            var before = recorder.List.Length;
            loop.Frame(Raylib.GetFrameTime());
            total += recorder.FramePixels;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"frame={i} draws={recorder.FrameDraws} px={recorder.FramePixels:0} scene={engine.Scenes.ActiveScene.Name}"));
            if (recorder.Listing) Console.Write(recorder.List[before..]);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"total_px={total:0} mean_px={total / frames:0}"));
        loop.Shutdown();
        renderer.Dispose();
        Raylib.CloseWindow();
        try { Directory.Delete(data, recursive: true); }
        catch (IOException) { }
        return 0;
    }
}
