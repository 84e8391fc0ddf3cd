using Pillfall.Engine.Diagnostics;

namespace Pillfall.Engine.Tests.Diagnostics;

public class LogTextTests
{
    /// <summary>
    /// A typed backslash is not doubled, so the escaped form cannot be turned back into the input
    /// without doubt.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("plain words, unchanged", "plain words, unchanged")]
    [InlineData("Café 日本 \\x1B stays as typed", "Café 日本 \\x1B stays as typed")]
    [InlineData("\u001b[2J\u001b[31mred", "\\x1B[2J\\x1B[31mred")]
    [InlineData("one\r\n[error] forged line", "one\\x0D\\x0A[error] forged line")]
    [InlineData("tab\tbell\u0007nul\0del\u007f", "tab\\x09bell\\x07nul\\x00del\\x7F")]
    [InlineData("c1 \u009b31m \u0085", "c1 \\x9B31m \\x85")]
    [InlineData("line\u2028para\u2029", "line\\u2028para\\u2029")]
    [InlineData("abc\u202Edcba\u2066x\u2069\u200F", "abc\\u202Edcba\\u2066x\\u2069\\u200F")]
    public void Control_characters_come_out_as_escapes_and_the_rest_as_it_was(string? text, string logged)
    {
        Assert.Equal(logged, LogText.Escape(text));
    }
}
