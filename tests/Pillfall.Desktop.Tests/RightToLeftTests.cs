using Pillfall.Desktop.Graphics;

namespace Pillfall.Desktop.Tests;

/// <summary>Right-to-left names in the order they are shown from the left, Arabic letters in their joining forms.</summary>
public sealed class RightToLeftTests
{
    public static TheoryData<string, string, string> Cases => new()
    {
        // Meem, hah, meem, dal; ain, lam, yeh: first, middle and last forms, each word read from the right.
        { "Arabic name", "محمد علي", "\uFEF2\uFEE0\uFECB \uFEAA\uFEE4\uFEA4\uFEE3" },
        // Lam and alef are one glyph, and the alef joins nothing after it.
        { "lam with alef", "سلام", "\uFEE1\uFEFC\uFEB3" },
        // Letters joining only the one before them (dal, reh, waw) leave the next one on its own.
        { "right-joining letters", "داود", "\uFEA9\uFEED\uFE8D\uFEA9" },
        // A vowel mark does not break the join, and comes after its letter, to be drawn over it.
        { "with a vowel mark", "بَب", "\uFE90\uFE91\u064E" },
        { "Persian letters", "پگاه", "\uFEE9\uFE8E\uFB95\uFB58" },
        { "Hebrew, brackets turned", "שלום (דני)", "(ינד) םולש" },
        // A left-to-right line keeps its words in order; the Arabic word and the number after it read from the right.
        { "Latin first", "Ali علي 7", "Ali 7 \uFEF2\uFEE0\uFECB" },
        // A right-to-left line: the number keeps its own order, at the left end.
        { "number in a right-to-left line", "عمر 2024", "2024 \uFEAE\uFEE4\uFECB" },
        { "two lines", "عمر\nOmar", "\uFEAE\uFEE4\uFECB\nOmar" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Right_to_left_text_reads_from_the_right_with_its_letters_joined(string name, string text, string shown) =>
        Assert.True(shown == RightToLeft.Visual(text), $"{name}: {Codes(RightToLeft.Visual(text))} instead of {Codes(shown)}");

    private static string Codes(string s) => string.Join(' ', s.EnumerateRunes().Select(r => r.Value.ToString("X4", System.Globalization.CultureInfo.InvariantCulture)));

    [Theory]
    [InlineData("Player 1")]
    [InlineData("Nguyễn Văn An")]
    [InlineData("Иван Петров")]
    [InlineData("李小龙")]
    public void Text_without_right_to_left_letters_is_left_as_it_is(string text)
    {
        Assert.False(RightToLeft.Needs(text));
        Assert.Same(text, RightToLeft.Visual(text));
    }
}
