using System.Globalization;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;
using Pillfall.Game.Art;
using Pillfall.Game.Data;
using Pillfall.Game.PhoneServices.Social;
using TarvoGame;

namespace Pillfall.Game.Online;

/// <summary>One row of the leaderboard: position, name, level, time, flag and picture.</summary>
public sealed class LeaderItem : Component
{
    public const string TimeFormat = "Time: {0:n2}s";
    public const string LevelFormat = "{0:n0}";

    public Label? textPosition;
    public Label? textName;
    public Label? textLevel;
    public Label? textTime;
    public UiImage? profile_pic;
    public UiImage? imageCountry;

    /// <summary>The id whose picture the row waits for or shows.</summary>
    public string FbId { get; private set; } = "";

    /// <summary>Fills the row; a position of 0 or less shows no number (the player's place is not known).</summary>
    public void SetLeader(int position, LeaderConfig item, TYPE_MODE typeMode)
    {
        ArgumentNullException.ThrowIfNull(item);
        var name = PlayerName.Clean(item.UserName);
        SeenPlayers.Note(item.FbId, name);
        if (textPosition is not null) textPosition.Text = position > 0 ? position.ToString(CultureInfo.InvariantCulture) : "";
        if (textName is not null) textName.Text = name;
        if (textLevel is not null) textLevel.Text = string.Format(CultureInfo.InvariantCulture, LevelFormat, item.GetLevel(typeMode));
        if (textTime is not null) textTime.Text = string.Format(CultureInfo.InvariantCulture, TimeFormat, item.GetTime(typeMode));
        if (imageCountry is not null && CountryItem.LoadFlag(Engine.Resources, item.CountryCode) is { } flag) imageCountry.Sprite = flag;

        FbId = item.FbId ?? "";
        if (profile_pic is null) return;
        profile_pic.Sprite = Engine.Resources.Load(AvatarArt.Default);
        var wanted = FbId;
        // A late answer finds the row gone, or showing somebody else, and changes nothing.
        Engine.Game().Pictures.Get(wanted, sprite =>
        {
            if (Exists && profile_pic is not null && FbId == wanted) profile_pic.Sprite = sprite;
        });
    }
}
