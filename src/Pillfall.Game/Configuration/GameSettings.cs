using Pillfall.Engine.Hosting;

namespace Pillfall.Game.Configuration;

/// <summary>How a run starts.</summary>
public sealed record GameSettings : ISettingsSection<GameSettings>
{
    public const string FirstSceneKey = "Game:FirstScene";

    public static GameSettings Defaults { get; } = new();

    /// <summary>Another screen to start on (automation); null or empty starts on the game's own first scene.</summary>
    public string? FirstScene { get; init; }

    public static GameSettings Bind(Settings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return new GameSettings { FirstScene = settings[FirstSceneKey] ?? Defaults.FirstScene };
    }
}
