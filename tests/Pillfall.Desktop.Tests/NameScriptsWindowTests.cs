using System.Globalization;
using Pillfall.Game.Data;
using Pillfall.RealtimeDb;

namespace Pillfall.Desktop.Tests;

/// <summary>
/// Players' names in any script on the leaderboard in the real window: each is drawn with its own glyphs (from the
/// game's font, or an installed font that has them), not as question marks, and a character no font has shows the
/// missing-glyph box; the same in a frame kept between frames as in one drawn whole.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class NameScriptsWindowTests(XvfbDisplay display) : IAsyncLifetime
{
    private const int Width = 540, Height = 960;

    // Vietnamese and Greek, Cyrillic and Arabic from the game's font; Chinese from an installed one.
    private static readonly string[] Names = ["Nguyễn Văn An", "Νίκος Πάππας", "Иван Петров", "محمد علي", "李小龙"];

    // Unassigned: no font has a glyph for it.
    private const string Nowhere = "\u0378";

    // More ideographs than the glyphs made at start-up leave room for, in two names as long as a name can be: the
    // glyphs' texture grows while the names below come in.
    private static readonly string[] Many = [Ideographs(0x4E00), Ideographs(0x4E40)];

    private static string Ideographs(int first) => new(Enumerable.Range(first, 64).Select(c => (char)c).ToArray());

    private readonly string _dir = Directory.CreateTempSubdirectory("pillfall-names-").FullName;
    private RealtimeDbServer? _server;

    // What a font with none of these characters showed: every one past Latin-1 a question mark.
    private static string Asked(string name) => new(name.Select(c => c > 0xff ? '?' : c).ToArray());

    // The many ideographs, each name above the same name in question marks, then the character no font has.
    private static IEnumerable<string> Rows() => Names.SelectMany(n => new[] { n, Asked(n) }).Prepend(Many[1]).Prepend(Many[0]).Append(Nowhere);

    public async Task InitializeAsync()
    {
        _server = await RealtimeDbServer.StartAsync(new RealtimeDbOptions { DataDirectory = Path.Combine(_dir, "db"), IssueLocalTokens = true });
        var rows = Rows().ToList();
        for (var i = 0; i < rows.Count; i++)
        {
            var id = (5_000_000 + i * 7919).ToString(CultureInfo.InvariantCulture);
            await BoardRecords.Write(_server, new LeaderConfig { FbId = id, UserName = rows[i], CountryCode = "SE", Level_Easy = 90 - i, Time_Easy = 40 });
        }
    }

    public async Task DisposeAsync()
    {
        if (_server is not null) await _server.DisposeAsync();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Names_in_any_script_show_their_own_glyphs_and_a_character_no_font_has_shows_the_box()
    {
        var (kept, output) = Play("kept", "--Graphics:RedrawChangesOnly=true", fontconfig: true);
        Assert.DoesNotContain("drawn as boxes", output, StringComparison.Ordinal);
        Assert.Equal(Rows(), kept.Keys);

        for (var n = 0; n < Names.Length; n++)
        {
            var (own, asked) = (kept[Names[n]], kept[Asked(Names[n])]);
            Assert.True(own.Count > 40, $"\"{Names[n]}\" draws next to nothing");
            // The same letters at the same places would be the question marks the name used to show.
            var differing = own.Keys.Union(asked.Keys).Count(p => own.ContainsKey(p) != asked.ContainsKey(p));
            Assert.True(differing > own.Count / 4, $"\"{Names[n]}\" looks like \"{Asked(Names[n])}\": {differing} of {own.Count} inked pixels differ");
        }

        // Cut with "…" to the row's name column, yet every glyph was measured to find the cut, so the texture grew for them all.
        Assert.All(Many, m => Assert.True(kept[m].Count > 150, $"the many ideographs draw next to nothing ({kept[m].Count} inked pixels)"));

        AssertBox(kept[Nowhere]);

        // The Chinese name's glyphs come in on the frame after it is first drawn: a frame kept between frames then
        // shows them just as a frame drawn whole does.
        var (whole, _) = Play("whole", "--Graphics:RedrawChangesOnly=false", fontconfig: true);
        foreach (var (text, a) in kept) Assert.True(SameInk(a, whole[text]), $"\"{text}\" kept between frames differs from it drawn whole");
    }

    [Fact]
    public void Without_fontconfig_what_the_games_font_lacks_shows_the_box()
    {
        var (shown, output) = Play("alone", "--Graphics:RedrawChangesOnly=true", fontconfig: false);
        Assert.Contains("Characters the game's font lacks are drawn as boxes: fontconfig's fc-match is not installed", output, StringComparison.Ordinal);
        // The game's own font still has the Vietnamese, Greek, Cyrillic and Arabic names.
        for (var n = 0; n < Names.Length - 1; n++)
            Assert.False(SameInk(shown[Names[n]], shown[Asked(Names[n])]), $"\"{Names[n]}\" shows as \"{Asked(Names[n])}\"");
        // The Chinese name is three boxes, the first just where the box of the character no font has is.
        var box = shown[Nowhere];
        AssertBox(box);
        var chinese = shown["李小龙"];
        var right = box.Keys.Max(p => p.X);
        Assert.True(SameInk(box, chinese.Where(p => p.Key.X <= right + 1).ToDictionary()), "the Chinese name does not start with the box");
        Assert.True(chinese.Count > 2 * box.Count, "the Chinese name shows fewer than three boxes");
        Assert.False(SameInk(chinese, shown["???"]), "the Chinese name shows as question marks");
    }

    private static bool SameInk(Dictionary<(int X, int Y), int> a, Dictionary<(int X, int Y), int> b) =>
        a.Count == b.Count && a.All(p => b.TryGetValue(p.Key, out var v) && v == p.Value);

    // The missing-glyph box: an upright outlined rectangle.
    private static void AssertBox(Dictionary<(int X, int Y), int> box)
    {
        Assert.True(box.Count > 0, "the character no font has draws nothing");
        var (left, top) = (box.Keys.Min(p => p.X), box.Keys.Min(p => p.Y));
        var (right, bottom) = (box.Keys.Max(p => p.X), box.Keys.Max(p => p.Y));
        Assert.True(bottom - top > right - left && right - left >= 6, $"the stand-in is {right - left + 1} × {bottom - top + 1} pixels, not an upright box");
        // An outline: its four sides inked along their length, its inside empty.
        double Share(IEnumerable<(int X, int Y)> line) => line.Count(box.ContainsKey) / (double)line.Count();
        var across = Enumerable.Range(left, right - left + 1);
        var down = Enumerable.Range(top, bottom - top + 1);
        Assert.True(Share(across.Select(x => (x, top))) > 0.8 && Share(across.Select(x => (x, bottom))) > 0.8, "the box has no top or bottom edge");
        Assert.True(Share(down.Select(y => (left, y))) > 0.8 && Share(down.Select(y => (right, y))) > 0.8, "the box has no left or right edge");
        var (w, h) = (right - left, bottom - top);
        var inside = Enumerable.Range(left + w / 3, Math.Max(1, w / 3)).SelectMany(x => Enumerable.Range(top + h / 3, Math.Max(1, h / 3)).Select(y => (x, y)));
        Assert.True(Share(inside) == 0, "the box is filled in");
    }

    // Plays the leaderboard with these settings (and, without fontconfig, with no programs to run): its first rows,
    // then the list moved on four rows to show the last. Each name's inked pixels, from the first picture that shows
    // its row whole, in the order of the rows; and what the game printed.
    private (Dictionary<string, Dictionary<(int X, int Y), int>> Names, string Output) Play(string name, string setting, bool fontconfig)
    {
        var dir = Path.Combine(_dir, name);
        Directory.CreateDirectory(dir);
        var run = GameWindow.Run(display, dir, new GameOptions
        {
            Script = "wait 90\nscreenshot first.png\ndump first.json\ntap Down\nwait 20\ntap Down\nwait 20\ntap Down\nwait 20\ntap Down\nwait 40\n" +
                "screenshot last.png\ndump last.json\nquit\n",
            ScriptName = "names.script",
            RealInput = false,
            Width = Width,
            Height = Height,
            SoundServer = Path.Combine(dir, "no-sound"),
            Environment = fontconfig ? new Dictionary<string, string>() : new Dictionary<string, string> { ["PATH"] = Directory.CreateDirectory(Path.Combine(dir, "no-programs")).FullName },
            Args = ["--Game:FirstScene=LeaderboardScene", "--Database:Url=" + _server!.BaseUri.ToString().TrimEnd('/'), setting],
        }, TimeSpan.FromSeconds(90));
        var output = run.Output;
        Assert.True(run.ExitCode == 0, output);
        var names = new Dictionary<string, Dictionary<(int X, int Y), int>>();
        foreach (var part in new[] { "first", "last" })
        {
            var shotFile = Path.Combine(dir, part + ".png");
            Assert.True(File.Exists(shotFile), output);
            var (shot, scene) = (Png.Read(shotFile), DumpedScene.Read(Path.Combine(dir, part + ".json")));
            var list = scene.Get("List");
            foreach (var row in scene.Items.Where(i => i.Name == "TextName" && i.Path.Contains("ParentLeader", StringComparison.Ordinal) && i.Active))
                if (row.Top >= list.Top && row.Bottom <= list.Bottom && !names.ContainsKey(row.Text!)) names[row.Text!] = Ink(shot, row);
        }
        return (names, output);
    }

    // The pixels of a text's box that stand out from its background (its most common colour), from the box's top left.
    private static Dictionary<(int X, int Y), int> Ink(Png shot, DumpedScene.Item text)
    {
        var (x0, y0) = ((int)MathF.Floor(text.Left), (int)MathF.Floor(text.Top));
        var (x1, y1) = (Math.Min(shot.Width, (int)MathF.Ceiling(text.Right)), Math.Min(shot.Height, (int)MathF.Ceiling(text.Bottom)));
        var colours = new Dictionary<(byte, byte, byte), int>();
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var (r, g, b, _) = shot.Pixel(x, y);
                colours[(r, g, b)] = colours.GetValueOrDefault((r, g, b)) + 1;
            }
        var (br, bg, bb) = colours.MaxBy(c => c.Value).Key;
        var ink = new Dictionary<(int X, int Y), int>();
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var (r, g, b, _) = shot.Pixel(x, y);
                if (Math.Abs(r - br) + Math.Abs(g - bg) + Math.Abs(b - bb) > 90) ink[(x - x0, y - y0)] = (r << 16) | (g << 8) | b;
            }
        return ink;
    }
}
