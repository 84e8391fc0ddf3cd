using System.Diagnostics;
using Pillfall.Engine.Storage;
using Pillfall.Engine.Tests.Support;
using Pillfall.Game.Options;
using Pillfall.Game.PhoneServices.Analytics;
using Pillfall.Game.PhoneServices.Social;
using TarvoGame;

namespace Pillfall.Desktop.Tests;

/// <summary>
/// The game's own files in the data folder with something else at their names, through the real game in a window:
/// a pipe or a link to the zero device at each name, and a link to another file at each written file's old
/// temporary name. The window's first frame comes, the log says what was set aside, and after quitting each name
/// holds a regular file the game wrote while the other file is untouched.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class DataFileWindowTests(XvfbDisplay display) : IDisposable
{
    private const string Theirs = "someone else's file";

    // The sibling apps' icons of the shipped configuration, as the banner asks for them.
    private static readonly string[] IconUrls = ["icons/lanternlane.png", "icons/orbitgardener.png", "icons/tidetiles.png", "icons/molemail.png"];

    private readonly string _dir = Directory.CreateTempSubdirectory("pillfall-data-files-win-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Data => Path.Combine(_dir, "data");

    private string Target => Path.Combine(_dir, "elsewhere.txt");

    private static readonly string[] Written = [DataFolder.PreferencesFile, PlayerSettings.FileName, LocalAnalyticsClient.FileName];

    /// <summary>The kind of file at the name, as stat names it ("regular file", "fifo", "symbolic link").</summary>
    private static string KindOf(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("stat", ["--format=%F", path]) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        var kind = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        return p.ExitCode == 0 ? kind.Replace("regular empty file", "regular file", StringComparison.Ordinal) : "none";
    }

    private void Plant(string what, IEnumerable<string> names, IEnumerable<string> written)
    {
        Directory.CreateDirectory(Path.Combine(Data, IconCache.Folder));
        File.WriteAllText(Target, Theirs);
        foreach (var name in names) Planted.At(Path.Combine(Data, name), what);
        foreach (var name in written) File.CreateSymbolicLink(Path.Combine(Data, name + ".tmp"), Target);
    }

    /// <summary>Each planted name was set aside as the log says, and now holds a regular file; the link's target is untouched.</summary>
    private void AssertKeptAsideAndReplaced(GameWindow game, string what, IEnumerable<string> names, IEnumerable<string> written)
    {
        foreach (var name in names)
        {
            var path = Path.Combine(Data, name);
            var aside = Assert.Single(Directory.GetFileSystemEntries(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".unreadable*"));
            Assert.Equal(what == "a pipe" ? "fifo" : "symbolic link", KindOf(aside));
            Assert.Contains(aside, game.Output, StringComparison.Ordinal);
        }
        foreach (var name in written) Assert.Equal((name, "regular file"), (name, KindOf(Path.Combine(Data, name))));
        Assert.Equal(Theirs, File.ReadAllText(Target));
    }

    [Theory]
    [InlineData("a pipe")]
    [InlineData("a link to the zero device")]
    public void At_the_start_the_settings_preferences_analytics_and_icons_are_set_aside_and_written_anew(string what)
    {
        var icons = IconUrls.Select(u => Path.GetRelativePath(Data, new IconCache(Data).PathFor(u)!)).ToArray();
        Plant(what, [.. Written, .. icons], Written);

        using var game = GameWindow.Start(display, _dir, "wait 240\ndump home.json\nquit\n", "--Ads:Test:Open=banner", "--Ads:Test:LoadSeconds=0");
        game.WaitFor("home.json");
        game.WaitForExit();

        Assert.Contains("First frame shown", game.Output, StringComparison.Ordinal);
        Assert.Equal("HomeScene", DumpedScene.Read(Path.Combine(_dir, "home.json")).Scene);
        // The banner shows one app: its icon was read, set aside, fetched again and kept.
        var read = icons.Where(i => KindOf(Path.Combine(Data, i)) == "regular file").ToArray();
        Assert.NotEmpty(read);
        AssertKeptAsideAndReplaced(game, what, [.. Written, .. read], [.. Written, .. read]);
    }

    [Theory]
    [InlineData("a pipe")]
    [InlineData("a link to the zero device")]
    public void Logging_in_sets_the_profiles_and_the_database_token_aside_and_writes_them_anew(string what)
    {
        string[] files = [LocalProfiles.FileName, TokenStore.FileName];
        Plant(what, files, files);

        using var game = GameWindow.Start(display, _dir, $"""
            wait 90
            dump board.json
            {GameWindow.Handshake("pressed", 6)}wait-for clicked
            wait 30
            dump signin.json
            {GameWindow.Handshake("entered", 6)}wait-for typed
            wait 30
            dump signed.json
            wait-for kept
            quit
            """, "--Game:FirstScene=LeaderboardScene");
        game.WaitFor("board.json");
        // Held for a tenth of a second, as a finger holds it.
        game.MoveTo(game.Dump("board.json").Get("ButtonLogin"));
        game.Hold(game.MouseDown, game.MouseUp, "pressed");
        game.Signal("clicked");
        game.WaitFor("signin.json");
        Assert.True(DumpedScene.Read(Path.Combine(_dir, "signin.json")).Get("SignInPanel").Active, "the sign-in panel did not open");
        game.Type("Tess", 60);
        game.Hold(() => game.KeyDown("Return"), () => game.KeyUp("Return"), "entered");
        game.Signal("typed");
        game.WaitFor("signed.json");
        Assert.False(DumpedScene.Read(Path.Combine(_dir, "signed.json")).Get("ButtonLogin").Active, "LOG IN did not sign in");
        // The token comes from the database service a moment after signing in.
        game.WaitForOutput("database-token");
        game.WaitUntil(() => KindOf(Path.Combine(Data, TokenStore.FileName)) == "regular file", "the token written as a regular file");
        game.Signal("kept");
        game.WaitForExit();

        Assert.Contains("First frame shown", game.Output, StringComparison.Ordinal);
        Assert.Contains("Tess", File.ReadAllText(Path.Combine(Data, LocalProfiles.FileName)), StringComparison.Ordinal);
        AssertKeptAsideAndReplaced(game, what, files, files);
    }
}
