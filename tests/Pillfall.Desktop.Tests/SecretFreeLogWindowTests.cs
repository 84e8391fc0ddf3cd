using Pillfall.Engine.Diagnostics;
using Pillfall.Engine.Scenes;
using Pillfall.Game;
using Pillfall.Game.Board;
using Pillfall.Game.Online;
using Pillfall.Game.PhoneServices.Social;
using TarvoGame;

namespace Pillfall.Desktop.Tests;

/// <summary>
/// The log a player sends holds no secret: a player signs in on the leaderboard in the real window (the local
/// service issues the token, the game stores it), then a won level's result is uploaded with that token; neither
/// run's log file has the token, a part of it that is not the same for everyone, or the service's signing key.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class SecretFreeLogWindowTests(XvfbDisplay display) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pillfall-secret-log-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Data => Path.Combine(_dir, "data");

    private string Script(string name, string text)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void A_run_that_signs_in_and_uploads_leaves_no_token_or_key_in_the_log_files()
    {
        // The login button of the leaderboard at 540 by 960 is at (270, 810); the name is typed into the panel it opens.
        var signIn = GameWindow.Run(display, TimeSpan.FromSeconds(90), "--script",
            Script("signin.script", "wait 90\nclick 270 810\nwait 150\ntype Tess\ntap Return\nwait 240\nquit\n"),
            "--fixed-step", "--seed", "1", "--data-dir", Data, "--width", "540", "--height", "960", "--Audio:Enabled=false",
            "--Game:FirstScene=LeaderboardScene");
        Assert.True(signIn.ExitCode == 0, signIn.Output);
        var token = File.ReadAllText(Path.Combine(Data, TokenStore.FileName)).Trim();
        Assert.Equal(3, token.Split('.').Length);
        var uid = System.Text.Json.JsonDocument.Parse(System.Buffers.Text.Base64Url.DecodeFromChars(token.Split('.')[1])).RootElement.GetProperty("uid").GetString()!;
        Assert.Equal(ProductVersion.Text, System.Text.Json.JsonDocument.Parse(System.Buffers.Text.Base64Url.DecodeFromChars(token.Split('.')[1])).RootElement.GetProperty("ver").GetString());

        Assert.Equal(0, WinALevel());

        // The won level's record went to the service under the signed-in player's id.
        var stored = Directory.GetFiles(Path.Combine(Data, "database")).Where(f => !f.EndsWith(".lock", StringComparison.Ordinal))
            .Select(File.ReadAllBytes).Select(b => System.Text.Encoding.Latin1.GetString(b));
        Assert.True(stored.Any(s => s.Contains(uid, StringComparison.Ordinal)),
            $"no record of {uid} was stored; the upload's log:\n" + File.ReadAllText(RunLogFile.Runs(Data)[^1]));

        var key = File.ReadAllText(Path.Combine(Data, "database", "auth-signing-key")).Trim();
        var runs = RunLogFile.Runs(Data);
        Assert.Equal(2, runs.Count);
        foreach (var run in runs)
        {
            var text = File.ReadAllText(run);
            Assert.Contains(ProductVersion.Line, text, StringComparison.Ordinal);
            Assert.DoesNotContain(token, text, StringComparison.Ordinal);
            // The header is the same in every token; the claims and the signature are this player's.
            foreach (var part in token.Split('.').Skip(1)) Assert.DoesNotContain(part, text, StringComparison.Ordinal);
            Assert.DoesNotContain(key, text, StringComparison.Ordinal);
            Assert.DoesNotContain("Bearer", text, StringComparison.OrdinalIgnoreCase);
        }
    }

    // In this process, on the board of a HARD game: a won level 5 is handed to the game's upload, as the end of a
    // won level hands it (the level number of a staged board is 0, which beats nothing and is never sent).
    private int WinALevel()
    {
        return GameWindow.RunHere(display, _dir, () => Program.Run(["--script", Script("win.script", "wait 240\nquit\n"),
            "--fixed-step", "--seed", "3", "--data-dir", Data, "--Audio:Enabled=false", "--Game:FirstScene=GameScene", "--Ads:Enabled=false"], (engine, after) =>
        {
            PillfallGame.Install(engine, after);
            engine.Scenes.SceneLoaded += _ =>
            {
                if (engine.Scenes.FindObjectOfType<GameManager>() is { } gm) gm.GameObject.AddComponent(new WonLevel());
            };
        }, Pillfall.Game.Scenes.GameScene.Name));
    }

    private sealed class WonLevel : Component
    {
        private int _frames;

        protected override void Update()
        {
            if (++_frames == 30) Engine.Game().Results.SendWonLevel(5, 42f, TYPE_MODE.HARD);
        }
    }
}
