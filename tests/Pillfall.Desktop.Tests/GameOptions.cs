namespace Pillfall.Desktop.Tests;

/// <summary>How <see cref="GameWindow"/> starts the game: what it adds to the command line and to the environment.</summary>
public sealed record GameOptions
{
    /// <summary>
    /// The script's text, written into the game's folder. Null lets the driver play its own script: one
    /// wait-for handshake after another, each answered with a dump, so the test reads the scene whenever it asks.
    /// </summary>
    public string? Script { get; init; }

    /// <summary>Started as a player starts it: no script at all.</summary>
    public bool NoScript { get; init; }

    /// <summary>The script's file name in the folder.</summary>
    public string ScriptName { get; init; } = "play.script";

    /// <summary>The window's own keyboard and mouse stay live beside the script.</summary>
    public bool RealInput { get; init; } = true;

    public bool FixedStep { get; init; } = true;

    public int? Seed { get; init; } = 1;

    /// <summary>The data folder; by default "data" in the game's folder.</summary>
    public string? DataDir { get; init; }

    public int? Width { get; init; }

    public int? Height { get; init; }

    /// <summary>Sound on or off by setting; null leaves the setting alone (and with no sound server the game plays silently).</summary>
    public bool? Audio { get; init; } = false;

    /// <summary>The runtime folder of a PulseAudio server to play into (see <see cref="NullSink"/>); by default one with no server.</summary>
    public string? SoundServer { get; init; }

    public bool Headless { get; init; }

    /// <summary>Whether to wait for the window and give it the keyboard's focus before the test goes on.</summary>
    public bool FindWindow { get; init; } = true;

    /// <summary>The title the window is found by; null takes any window of the process.</summary>
    public string? WindowTitle { get; init; } = "^Pillfall$";

    /// <summary>Variables added to the game's environment (a PATH with stand-in programs first).</summary>
    public IReadOnlyDictionary<string, string> Environment { get; init; } = new Dictionary<string, string>();

    /// <summary>Added after everything else: settings (--Section:Key=value) and options.</summary>
    public IReadOnlyList<string> Args { get; init; } = [];
}
