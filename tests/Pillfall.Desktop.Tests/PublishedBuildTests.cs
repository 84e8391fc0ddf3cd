/*
 * Checks the published game, database service and Debian package from the outside, by starting
 * their programs and reading their output, files and screenshots. The tests share one
 * PublishedBuild, made when the first of them asks for it, while each has a scratch folder of its
 * own for scripts, data and unpacked packages. Published programs start through RunWithoutSdk with
 * a cleared environment; the packaging and systemd tools run with this machine's own. Play is the
 * common path for windowed runs: it writes a script, runs the game and hands back the decoded
 * screenshot.
 */
using Pillfall.Engine.Diagnostics;
using Pillfall.Game.Art;
using Pillfall.Game.Board.Rules;

namespace Pillfall.Desktop.Tests;

/// <summary>
/// What a player downloads: the linux-x64 build that build/publish.sh makes, run with no SDK on the machine, and the
/// .deb installed into a scratch root. The build is made once per test run (a minute or so); filter these out with
/// --filter Category!=Published.
/// </summary>
[Collection(DisplayCollection.Name)]
[Trait("Category", "Published")]
public sealed class PublishedBuildTests(XvfbDisplay display) : IDisposable
{
    /// <summary>
    /// The limit for one started program, not for a whole test; past it the process tree is killed
    /// and a TimeoutException thrown. Making the build has its own, longer limit.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);
    private readonly string _dir = Directory.CreateTempSubdirectory("pillfall-published-").FullName;

    public void Dispose()
    {
        // Copying comes before the delete, or the pictures would be gone. The folder named by the
        // variable must already exist, since File.Copy does not create it.
        if (Environment.GetEnvironmentVariable("PILLFALL_KEEP_SHOTS") is { Length: > 0 } keep)
            foreach (var png in Directory.GetFiles(_dir, "*.png")) File.Copy(png, Path.Combine(keep, "published-" + Path.GetFileName(png)), overwrite: true);
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// The first use runs the publish script and can take minutes. If that fails, the Lazy behind
    /// it keeps the exception, so later uses fail with the same one without publishing again.
    /// </summary>
    private static PublishedBuild Build => PublishedBuild.Instance;

    private string F(string name) => Path.Combine(_dir, name);

    /// <summary>
    /// RunWithoutSdk clears the inherited environment, so the display has to be handed over here or
    /// the game could not find the X server.
    /// </summary>
    private Dictionary<string, string> WindowEnvironment() => new()
    {
        ["DISPLAY"] = display.Display,
        ["XDG_RUNTIME_DIR"] = F("no-sound"),
    };

    // A windowed run of a published game with a script that takes one picture; the picture's pixels come back.
    private Png Play(string game, string firstScene, string shot)
    {
        var script = F(shot + ".script");
        File.WriteAllText(script, $"wait 135\nscreenshot {shot}.png\nquit\n");
        // Each shot gets its own data folder, so nothing saved by one run reaches another. The
        // window size given here is what the board test expects of the picture.
        var run = Build.RunWithoutSdk(game, ["--script", script, "--fixed-step", "--seed", "1", "--data-dir", F("data-" + shot),
            "--width", "540", "--height", "960", "--Audio:Enabled=false", "--Database:Url=off", "--Game:FirstScene=" + firstScene], WindowEnvironment(), Patience);
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.True(File.Exists(F(shot + ".png")), "no screenshot was taken:\n" + run.Output);
        return Png.Read(F(shot + ".png"));
    }

    /// <summary>
    /// Counts the pixels whose red, green and blue differences from the piece's base colour add up
    /// to less than 40: 13 off in each channel (39) counts, 14 off in each (42) does not. Alpha is
    /// ignored.
    /// </summary>
    private static int Near(Png png, GameColor colour)
    {
        var c = PieceArt.Base(colour);
        var n = 0;
        for (var y = 0; y < png.Height; y++)
            for (var x = 0; x < png.Width; x++)
            {
                var (r, g, b, _) = png.Pixel(x, y);
                if (Math.Abs(r - c.R) + Math.Abs(g - c.G) + Math.Abs(b - c.B) < 40) n++;
            }
        return n;
    }

    [Fact]
    public void The_published_game_runs_without_the_sdk_and_shows_the_board()
    {
        Assert.False(Build.SdkReachable(), "dotnet is still reachable where the published game runs");
        // Fails only when Pillfall.dll lies in the folder without libcoreclr.so beside it; a
        // folder with no Pillfall.dll passes.
        Assert.False(File.Exists(Path.Combine(Build.Folder, "Pillfall.dll")) && !File.Exists(Path.Combine(Build.Folder, "libcoreclr.so")), "the build is not self-contained");
        Assert.True(File.Exists(Path.Combine(Build.Folder, "libraylib.so")), "the build has no window library");

        var shot = Play(Build.Game, "GameScene", "board");

        Assert.Equal((540, 960), (shot.Width, shot.Height));
        Assert.True(shot.DistinctColours() > 300, $"the board shows only {shot.DistinctColours()} colours");
        foreach (var colour in PieceArt.Colors) Assert.True(Near(shot, colour) > 20, $"no {colour} piece on the board");
    }

    [Fact]
    public void The_deb_installs_the_game_its_menu_entry_and_icons_and_the_installed_game_runs()
    {
        var root = F("root");
        // Option -x only unpacks the files: no maintainer script runs and the machine's package
        // database stays untouched.
        Assert.Equal(0, PublishedBuild.Run("dpkg-deb", ["-x", Build.Deb, root], null, Patience).ExitCode);

        var entry = Path.Combine(root, "usr/share/applications/pillfall.desktop");
        var validate = PublishedBuild.Run("desktop-file-validate", [entry], null, Patience);
        // The output must be empty as well, because the validator can print warnings and still
        // exit with 0.
        Assert.True(validate.ExitCode == 0 && validate.Output.Trim().Length == 0, "desktop-file-validate: " + validate.Output);
        Assert.Contains("Exec=pillfall", File.ReadAllLines(entry));
        Assert.Contains("Icon=pillfall", File.ReadAllLines(entry));
        foreach (var size in new[] { 16, 32, 48, 64, 128, 256, 512 })
        {
            var icon = Png.Read(Path.Combine(root, $"usr/share/icons/hicolor/{size}x{size}/apps/pillfall.png"));
            Assert.Equal((size, size), (icon.Width, icon.Height));
            Assert.True(icon.DistinctColours() > 8, $"the {size} icon is nearly flat");
        }

        var installed = Path.Combine(root, "usr/bin/pillfall");
        // The link is relative, so from usr/bin it leads to usr/lib/pillfall inside the scratch
        // root; an absolute one would point at the machine's own /usr.
        Assert.Equal("../lib/pillfall/Pillfall", new FileInfo(installed).LinkTarget);
        var version = Build.RunWithoutSdk(installed, ["--version"], null, Patience);
        Assert.Equal((0, ProductVersion.Line), (version.ExitCode, version.Output.Trim()));
        var home = Play(installed, "HomeScene", "installed");
        Assert.True(home.DistinctColours() > 300, $"the installed game's home screen shows only {home.DistinctColours()} colours");
    }

    [Fact]
    public void Removing_the_package_leaves_the_players_data_folder_alone()
    {
        var control = F("control");
        Assert.Equal(0, PublishedBuild.Run("dpkg-deb", ["-e", Build.Deb, control], null, Patience).ExitCode);
        // Whole comment lines are dropped so that their wording cannot trip the search. The search
        // is case-sensitive: "Pillfall" is forbidden, while the lower-case package name may
        // appear.
        var postrm = string.Join('\n', File.ReadAllLines(Path.Combine(control, "postrm")).Where(l => !l.TrimStart().StartsWith('#')));

        // dpkg removes the files it installed; the script after it touches nothing of a player's.
        foreach (var word in new[] { "rm ", "home", ".local", "Pillfall", "purge" })
            Assert.DoesNotContain(word, postrm, StringComparison.Ordinal);
        var listed = PublishedBuild.Run("dpkg-deb", ["-c", Build.Deb], null, Patience).Output;
        Assert.DoesNotContain("./home", listed, StringComparison.Ordinal);
        Assert.DoesNotContain("./var", listed, StringComparison.Ordinal);
    }

    [Fact]
    public void The_game_the_service_and_the_package_say_one_version()
    {
        var game = Build.RunWithoutSdk(Build.Game, ["--version"], null, Patience);
        var service = Build.RunWithoutSdk(Build.Service, ["--version"], null, Patience);
        var package = PublishedBuild.Run("dpkg-deb", ["-f", Build.Deb, "Version"], null, Patience);

        // Output is stdout followed by stderr, so a stray warning fails the comparison too.
        Assert.Equal((0, "Pillfall " + ProductVersion.Text), (game.ExitCode, game.Output.Trim()));
        Assert.Equal((0, "Pillfall.RealtimeDb " + ProductVersion.Text), (service.ExitCode, service.Output.Trim()));
        Assert.Equal(ProductVersion.Text, package.Output.Trim());
        Assert.Contains($"Pillfall {ProductVersion.Text}:", Build.PublishOutput, StringComparison.Ordinal);
        Assert.Matches(@"^\d+\.\d+\.\d+$", ProductVersion.Text);
    }

    [Fact]
    public void The_service_unit_passes_systemd_analyze_verify()
    {
        var unit = File.ReadAllText(Path.Combine(Build.Root, "deploy", "pillfall-db.service"));
        // These must match whole lines of the unit; the rules option below is sought as a
        // substring because it is part of a longer line.
        foreach (var line in new[] { "User=pillfall-db", "StateDirectory=pillfall-db", "ReadWritePaths=/var/lib/pillfall-db", "Restart=on-failure", "NoNewPrivileges=yes", "ProtectSystem=strict" })
            Assert.Contains(line, unit.Split('\n'));
        Assert.Contains("--rules /etc/pillfall-db/database.rules.json", unit, StringComparison.Ordinal);
        // Checked against the published service where the unit expects it installed.
        var copy = F("pillfall-db.service");
        // Only the program folder is swapped; the paths under /etc and /var/lib do not contain
        // that text and stay. The copy keeps its .service ending, by which systemd tells the
        // unit's type.
        File.WriteAllText(copy, unit.Replace("/usr/lib/pillfall-db", Build.ServiceFolder, StringComparison.Ordinal));

        var verify = PublishedBuild.Run("systemd-analyze", ["verify", copy], null, Patience);

        Assert.True(verify.ExitCode == 0 && verify.Output.Trim().Length == 0, "systemd-analyze verify: " + verify.Output);
    }

    [Fact]
    public void The_published_log_starts_with_the_version_and_keeps_its_file()
    {
        var script = F("log.script");
        File.WriteAllText(script, "wait 2\nquit\n");
        var data = F("data-log");
        // Needs no display: with --headless no environment is passed, so DISPLAY is unset.
        var run = Build.RunWithoutSdk(Build.Game, ["--headless", "--script", script, "--data-dir", data, "--Database:Url=off"], null, Patience);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.StartsWith(ProductVersion.Line + " (linux-x64", run.Output, StringComparison.Ordinal);
        // The data folder is new, so this one run must leave exactly one log; Assert.Single fails
        // on none or several and returns the path.
        var file = Assert.Single(RunLogFile.Runs(data));
        Assert.StartsWith(ProductVersion.Line, File.ReadAllText(file), StringComparison.Ordinal);
    }
}
