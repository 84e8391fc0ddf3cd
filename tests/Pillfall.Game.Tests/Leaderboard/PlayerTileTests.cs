using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;
using Pillfall.Game.Art;
using Pillfall.Game.Online;
using Xunit;

namespace Pillfall.Game.Tests.Leaderboard;

public sealed class PlayerTileTests : IDisposable
{
    private readonly LeaderboardHost _lb = new();

    public void Dispose() => _lb.Dispose();

    private static PlayerItem Tile()
    {
        var tile = new SceneObject("Top").AddComponent<PlayerItem>();
        tile.imageProfile = new SceneObject("Picture").AddComponent<UiImage>();
        tile.imageCountry = new SceneObject("Flag").AddComponent<UiImage>();
        tile.textName = new SceneObject("Name").AddComponent<Label>();
        tile.textRank = new SceneObject("Rank").AddComponent<Label>();
        return tile;
    }

    [Fact]
    public void The_top_player_tile_shows_name_rank_flag_and_picture_then_blanks()
    {
        GameFirebaseConfig.TypeMode = TYPE_MODE.HARD;
        var tile = Tile();

        tile.UpdatePlayer(LeaderboardHost.Record("31337", "Top\ngun", 1500, 12.345f, "JP"));
        _lb.Host.Frames(3);

        Assert.Equal(("Topgun", "Level: 3,000 Time: 24.69s", "Flags/JP", "Picture/31337"),
            (tile.textName!.Text, tile.textRank!.Text, tile.imageCountry!.Sprite!.Name, tile.imageProfile!.Sprite!.Name));

        tile.ResetData();
        Assert.Equal(("Unknown", "", "Flags/Unknown", "Flags/Unknown"),
            (tile.textName.Text, tile.textRank.Text, tile.imageCountry.Sprite!.Name, tile.imageProfile.Sprite!.Name));
    }

    [Fact]
    public void A_tile_whose_player_is_not_a_well_formed_id_gets_the_default_avatar_and_sends_nothing()
    {
        var tile = Tile();

        tile.UpdatePlayer(LeaderboardHost.Record("me/friends", "X", 1, 1, "xx"));
        _lb.Host.Frames(3);

        Assert.Equal((AvatarArt.Default, "Flags/Unknown"), (tile.imageProfile!.Sprite!.Name, tile.imageCountry!.Sprite!.Name));
        Assert.Empty(_lb.Social.Calls);
    }
}
