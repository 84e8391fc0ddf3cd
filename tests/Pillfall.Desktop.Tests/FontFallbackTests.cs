using Pillfall.Desktop.Graphics;

namespace Pillfall.Desktop.Tests;

/// <summary>Reading fontconfig's sorted list of fonts and their characters, and the font it gives a character.</summary>
public sealed class FontFallbackTests
{
    // As fc-match --sort --format prints it: file, index in the file, characters; best first.
    private const string Listed =
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf\t0\t20-7e a0-17f 370-377 37a-3ff 600-6ff\n" +
        "/usr/share/fonts/My Fonts/with\ttab.ttf\t0\t20-7e 3041-3096\n" +
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc\t1\t20-7e 4e00-9fa5 ff01-ff5e\n" +
        "no fields at all\n" +
        "/usr/share/fonts/broken.ttf\tx\t20-7e\n" +
        "/usr/share/fonts/unsorted.ttf\t0\t4e00-9fa5 20-7e\n" +
        "/usr/share/fonts/empty.ttf\t0\t\n" +
        "/usr/share/fonts/single.otf\t0\t2603\n";

    [Fact]
    public void Each_line_gives_a_face_and_lines_that_do_not_read_are_left_out()
    {
        var faces = FontFallback.Parse(Listed).Faces;
        Assert.Equal(
            [("/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", 0), ("/usr/share/fonts/My Fonts/with\ttab.ttf", 0),
             ("/usr/share/fonts/truetype/wqy/wqy-microhei.ttc", 1), ("/usr/share/fonts/single.otf", 0)],
            faces.Select(f => (f.File, f.Index)));
        Assert.Equal([0x20, 0x7e, 0x4e00, 0x9fa5, 0xff01, 0xff5e], faces[2].Ranges);
        Assert.Equal([0x2603, 0x2603], faces[3].Ranges);
    }

    [Theory]
    [InlineData(0x41, "DejaVuSans-Bold.ttf")]
    [InlineData(0x1ec5, null)]
    [InlineData(0x3a9, "DejaVuSans-Bold.ttf")]
    [InlineData(0x3042, "with\ttab.ttf")]
    [InlineData(0x674e, "wqy-microhei.ttc")]
    [InlineData(0x4e00, "wqy-microhei.ttc")]
    [InlineData(0x9fa5, "wqy-microhei.ttc")]
    [InlineData(0x9fa6, null)]
    [InlineData(0x2603, "single.otf")]
    [InlineData(0x378, null)]
    public void A_character_goes_to_the_first_face_that_has_it(int codepoint, string? file)
    {
        var face = FontFallback.Parse(Listed).For(codepoint);
        Assert.Equal(file, face is null ? null : Path.GetFileName(face.File));
    }

    // A face that cannot draw a character after all (a colour emoji font, say) hands it on to the next that has it.
    [Theory]
    [InlineData(0x41, 0, 0)]
    [InlineData(0x41, 1, 1)]
    [InlineData(0x41, 3, -1)]
    [InlineData(0x4e00, 0, 2)]
    [InlineData(0x4e00, 2, 2)]
    [InlineData(0x4e00, 3, -1)]
    [InlineData(0x2603, 9, -1)]
    public void The_next_face_that_has_a_character(int codepoint, int from, int expected) =>
        Assert.Equal(expected, FontFallback.Parse(Listed).IndexFor(codepoint, from));

    [Fact]
    public void No_output_gives_no_faces()
    {
        Assert.Empty(FontFallback.Parse("").Faces);
        Assert.Null(FontFallback.Parse("").For('A'));
    }
}
