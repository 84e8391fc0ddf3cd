using Pillfall.RealtimeDb.Http;

namespace Pillfall.RealtimeDb.Tests;

public sealed class CountryLookupTests
{
    [Theory]
    [InlineData("de_DE.UTF-8", null, "DE")]
    [InlineData("pt_BR", null, "BR")]
    [InlineData("sr_RS@latin", null, "RS")]
    [InlineData("en_gb.utf8", null, "GB")]
    [InlineData("en_US.UTF-8", "vi_VN.UTF-8", "VN")]
    [InlineData("C.UTF-8", null, null)]
    [InlineData("POSIX", null, null)]
    [InlineData("", "", null)]
    [InlineData("en_USA", null, null)]
    public void The_region_comes_from_LC_ALL_then_LANG(string lang, string? lcAll, string? expected)
    {
        var region = CountryLookup.Region(name => name switch { "LANG" => lang, "LC_ALL" => lcAll, _ => null });

        // Without a region in the locale the answer is the system's, or "US"; it is always two capitals.
        if (expected is null)
        {
            Assert.Matches("^[A-Z]{2}$", region);
        }
        else
        {
            Assert.Equal(expected, region);
        }
    }

    [Theory]
    [InlineData("C")]
    [InlineData("en")]
    [InlineData("en_1X")]
    public void A_locale_without_a_territory_names_no_region(string locale)
    {
        Assert.Null(CountryLookup.FromLocale(locale));
    }
}
