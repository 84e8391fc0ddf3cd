using Pillfall.Game.Online;
using Xunit;

namespace Pillfall.Game.Tests.Online;

public sealed class PlayerNameTests
{
    // The leaderboard's rules refuse a name with a control character or a text-direction mark: the game never sends one.
    [Theory]
    [InlineData("  Ann\n ", "Ann")]
    [InlineData("محمد\u061C عبد", "محمد عبد")]
    [InlineData("\u202Egnp.exe\u202C", "gnp.exe")]
    [InlineData("a\u200Eb\u200Fc\u2066d\u2069", "abcd")]
    [InlineData("Nguyễn Văn An", "Nguyễn Văn An")]
    [InlineData("李小龙", "李小龙")]
    public void A_name_is_kept_as_typed_less_what_the_rules_refuse(string typed, string kept) => Assert.Equal(kept, PlayerName.Clean(typed));
}
