using Pillfall.Engine.Graphics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;
using Pillfall.Game.Art;
using Pillfall.Game.Online;
using Pillfall.Game.Online.Countries;
using Xunit;

namespace Pillfall.Game.Tests.Leaderboard;

public sealed class CountryTableTests
{
    private static readonly string[] Original = ("AD AE AF AG AI AL AM AN AO AQ AR AS AT AU AW AZ BA BB BD BE BF BG BH BI BJ BM BN BO BR BS BT BV BW BY BZ " +
        "CA CC CD CF CG CH CI CK CL CM CN CO CR CU CV CX CY CZ DE DJ DK DM DO DZ EC EE EG EH ER ES ET FI FJ FK FM FO FR GA GB GD GE GF GH GI GL " +
        "GM GN GP GQ GR GS GT GU GW GY HK HM HN HR HT HU ID IE IL IN IO IQ IR IS IT JM JO JP KE KG KH KI KM KN KP KR KW KY KZ LA LB LC LI LK LR " +
        "LS LT LU LV LY MA MC MD MG MH MK ML MM MN MO MP MQ MR MS MT MU MV MW MX MY MZ NA NC NE NF NG NI NL NO NP NR NU NZ OM PA PE PF PG PH PK " +
        "PL PM PN PR PS PT PW PY QA RE RO RU RW SA SB SC SD SE SG SH SI SJ SK SL SM SN SO SR ST SV SY SZ TC TD TF TG TH TJ TK TM TN TO TP TR TT " +
        "TV TW TZ UA UG UM US UY UZ VA VC VE VG VI VN VU WF WS YE YT YU ZA ZM ZW").Split(' ');

    private static readonly string[] Added = "AX BL BQ CW GG IM JE ME MF RS SS SX TL".Split(' ');

    [Theory]
    [InlineData("VN", "Vietnam")]
    [InlineData("DE", "Germany")]
    [InlineData("JP", "Japan")]
    [InlineData("CN", "China")]
    [InlineData("KZ", "Kazakstan")]
    [InlineData("LY", "Libyan Arab Jamahiriya")]
    [InlineData("TF", "French Southern territories")]
    [InlineData("VI", "Virgin Islands, U.S.")]
    [InlineData("CI", "Côte d'Ivoire")]
    [InlineData("AN", "Netherlands Antilles")]
    [InlineData("TP", "East Timor")]
    [InlineData("YU", "Yugoslavia")]
    [InlineData("AX", "Åland Islands")]
    [InlineData("CW", "Curaçao")]
    [InlineData("RS", "Serbia")]
    [InlineData("SS", "South Sudan")]
    [InlineData("TL", "Timor-Leste")]
    public void A_code_gives_its_country_name_and_flag(string code, string name)
    {
        Assert.True(CountryTable.Contains(code));
        Assert.Equal(name, CountryTable.NameOf(code));
        Assert.Equal("Flags/" + code, CountryTable.FlagPath(code));
        // The tile's names answer from the same table.
        Assert.Equal((name, "Flags/" + code), (CountryItem.ToCountryCode(code), CountryItem.FlagPath(code)));
    }

    [Theory]
    [InlineData("vn")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("XK")]
    [InlineData("USA")]
    [InlineData(" VN")]
    public void Anything_the_table_does_not_hold_is_Unknown_with_the_blank_flag(string? code)
    {
        Assert.False(CountryTable.Contains(code));
        Assert.Equal("Unknown", CountryTable.NameOf(code));
        Assert.Equal("Flags/Unknown", CountryTable.FlagPath(code));
        Assert.Equal(("Unknown", "Flags/Unknown"), (CountryItem.ToCountryCode(code), CountryItem.FlagPath(code)));
    }

    [Fact]
    public void The_table_holds_the_original_codes_in_order_then_the_added_ones()
    {
        Assert.Equal(239, Original.Length);
        Assert.Equal(Original.Concat(Added), CountryTable.Names.Keys);
        Assert.All(CountryTable.Names.Values, n => Assert.DoesNotContain('?', n));
        Assert.Same(CountryTable.Names, CountryItem.COUTRY_CODES);
    }

    [Fact]
    public void Every_code_and_the_blank_have_a_small_flag_picture()
    {
        var resources = new ImageResources();
        FlagArt.Register(resources);

        foreach (var code in CountryItem.COUTRY_CODES.Keys.Append("Unknown"))
        {
            var flag = resources.Load("Flags/" + code);
            Assert.True(flag is not null, $"no flag for {code}");
            Assert.InRange(flag!.Image.Width, 16, FlagArt.Width);
            Assert.InRange(flag.Image.Height, 16, FlagArt.Height);
            Assert.True(flag.Image.Pixels.Select(p => p.ToRgba32()).Distinct().Count() > 1, $"the flag of {code} is one flat colour");
        }
        // Each country has its own picture; East Timor's old and new codes share one.
        Assert.Same(resources.Load("Flags/TL")!.Image, resources.Load("Flags/TP")!.Image);
        Assert.NotEqual(resources.Load("Flags/FR")!.Image.Pixels, resources.Load("Flags/IT")!.Image.Pixels);
    }

    [Fact]
    public void The_tile_shows_name_and_flag_and_its_blank_state()
    {
        using var host = new HeadlessHost(null, PillfallGame.Install);
        host.Engine.Scenes.Register("Tile", _ => { });
        host.Load("Tile");
        var tile = new SceneObject("Country").AddComponent<CountryItem>();
        tile.textCountry = new SceneObject("Name").AddComponent<Label>();
        tile.imageCountry = new SceneObject("Flag").AddComponent<UiImage>();

        tile.UpdateCountry("VN");
        Assert.Equal(("Vietnam", "Flags/VN"), (tile.textCountry.Text, tile.imageCountry.Sprite!.Name));

        tile.UpdateCountry("vn");
        Assert.Equal(("Unknown", "Flags/Unknown"), (tile.textCountry.Text, tile.imageCountry.Sprite!.Name));

        tile.UpdateCountry("SE");
        tile.ResetData();
        Assert.Equal(("Unknown", "Flags/Unknown"), (tile.textCountry.Text, tile.imageCountry.Sprite!.Name));
    }
}
