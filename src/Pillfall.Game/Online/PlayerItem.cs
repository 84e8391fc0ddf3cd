using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;
using Pillfall.Game.Art;
using Pillfall.Game.Data;
using TarvoGame;

namespace Pillfall.Game.Online;

/// <summary>The top player's tile of the mode panel: picture, name, rank text and flag.</summary>
public sealed class PlayerItem : Component
{
    public UiImage? imageProfile;
    public Label? textName;
    public Label? textRank;
    public UiImage? imageCountry;

    private string _shown = "";

    public void UpdatePlayer(LeaderConfig leaderItem)
    {
        ArgumentNullException.ThrowIfNull(leaderItem);
        if (textName is not null) textName.Text = PlayerName.Clean(leaderItem.UserName);
        if (textRank is not null) textRank.Text = leaderItem.GetRank(Engine.Game().Leaderboard.ChosenMode);
        if (imageCountry is not null && CountryItem.LoadFlag(Engine.Resources, leaderItem.CountryCode) is { } flag) imageCountry.Sprite = flag;
        if (imageProfile is not null && Engine.Resources.Load(AvatarArt.Default) is { } avatar) imageProfile.Sprite = avatar;
        var wanted = _shown = leaderItem.FbId ?? "";
        Engine.Game().Pictures.Get(wanted, sprite =>
        {
            if (Exists && imageProfile is not null && _shown == wanted) imageProfile.Sprite = sprite;
        });
    }

    public void ResetData()
    {
        _shown = "";
        if (textName is not null) textName.Text = CountryItem.UnknownName;
        if (textRank is not null) textRank.Text = "";
        var blank = Engine.Resources.Load(CountryItem.UnknownFlag);
        if (blank is null) return;
        if (imageProfile is not null) imageProfile.Sprite = blank;
        if (imageCountry is not null) imageCountry.Sprite = blank;
    }
}
