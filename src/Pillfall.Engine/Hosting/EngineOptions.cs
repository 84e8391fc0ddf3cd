using Pillfall.Engine.Audio;
using Pillfall.Engine.Diagnostics;
using Pillfall.Engine.Graphics;
using Pillfall.Engine.Input;
using Pillfall.Engine.Net;
using Pillfall.Engine.Platform;

namespace Pillfall.Engine.Hosting;

public sealed class EngineOptions
{
    public int Width { get; set; } = WindowSettings.DefaultWidth;
    public int Height { get; set; } = WindowSettings.DefaultHeight;
    public int? Seed { get; set; }
    /// <summary>The data folder; null keeps preferences in memory (tests).</summary>
    public string? DataPath { get; set; }
    public DebugLog? Log { get; set; }
    public IInputSource? InputSource { get; set; }
    public IAudioDevice? Audio { get; set; }
    public IRenderer? Renderer { get; set; }
    public HttpClient? Http { get; set; }
    public IUrlOpener? UrlOpener { get; set; }
    public Settings? Settings { get; set; }
    public Func<NetworkReachability>? Reachability { get; set; }

    /// <summary>Throw failures of game code instead of logging them (tests).</summary>
    public bool RethrowErrors { get; set; }
}
