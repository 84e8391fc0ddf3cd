using Pillfall.Engine.Hosting;

namespace Pillfall.Game.Configuration;

/// <summary>A social network's Graph API for sign-in, pictures and invites; with none set, sign-in uses local profiles.</summary>
public sealed record SocialSettings : ISettingsSection<SocialSettings>
{
    public const string GraphUrlKey = "Social:GraphUrl";
    public const string AppIdKey = "Social:AppId";
    public const string ClientTokenKey = "Social:ClientToken";

    public static SocialSettings Defaults { get; } = new();

    public string GraphUrl { get; init; } = "";
    public string AppId { get; init; } = "";
    public string ClientToken { get; init; } = "";

    public static SocialSettings Bind(Settings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return new SocialSettings
        {
            GraphUrl = settings.Get(GraphUrlKey, Defaults.GraphUrl),
            AppId = settings.Get(AppIdKey, Defaults.AppId),
            ClientToken = settings.Get(ClientTokenKey, Defaults.ClientToken),
        };
    }
}
