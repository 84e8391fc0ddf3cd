using System.Text.Json;
using Pillfall.Engine.Diagnostics;
using Pillfall.Game.Data;
using TarvoGame;

namespace Pillfall.Game.Online.Leaderboard;

/// <summary>
/// The player's own record as the leaderboard screen makes it at sign-in: read from the leaderboard by the
/// player's id, so a player who signs in on a new machine keeps what the leaderboard already holds for them, or
/// made new with every level and time at 0.
/// </summary>
public static class OwnRecord
{
    /// <summary>One record's reply text as a record; none for an empty reply, "null" or anything that is not a record.</summary>
    public static LeaderConfig? Parse(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            var record = JsonUtils.ParserDataFromJsonString<LeaderConfig>(text);
            if (record is null) return null;
            record.CountryCode ??= "";
            record.FbId ??= "";
            record.UserName = PlayerName.Clean(record.UserName);
            return record;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or NotSupportedException)
        {
            Debug.LogWarning("own leaderboard record is not a record: " + LogText.Escape(ex.Message));
            return null;
        }
    }

    /// <summary>
    /// The own record after signing in as <paramref name="id"/>: the one the leaderboard holds (when it holds one)
    /// or a new one, under this id, with the name just given (unless it is empty) and a country code (the one
    /// known to the run when the record has none).
    /// </summary>
    public static LeaderConfig AfterSignIn(LeaderConfig? online, string id, string name, string country)
    {
        var own = online ?? LeaderConfigModes.Create(id, name, country);
        own.FbId = id;
        if (name.Length > 0) own.UserName = name;
        if (string.IsNullOrEmpty(own.CountryCode)) own.CountryCode = country;
        return own;
    }
}
