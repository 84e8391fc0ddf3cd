namespace Pillfall.Desktop.Tests;

/// <summary>
/// Windows over windows, opened and closed as a player does: real key presses and clicks through the X server
/// into the real window. After every step the dumps say which layers are open (oldest first) and whether game
/// time moves (two dumps half a second of frames apart); every sequence ends with all layers closed and time
/// running again, or standing only while the pause panel is open.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class OverlayStackWindowTests(XvfbDisplay display) : IDisposable
{
    private const string Settings = "SettingsPanel";
    private const string Help = "HelpPanel";
    private const string Prompt = "BindingPrompt";
    private const string Card = "(house interstitial)";
    private const int Steps = 12;

    private readonly string _dir = Directory.CreateTempSubdirectory("pillfall-layers-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static string Script() => SteppedPlay.Script(Steps);

    private static bool TimeRuns((DumpedScene Before, DumpedScene After) s) => SteppedPlay.TimeRuns(s);

    /// <summary>
    /// One step of a sequence: a key ("key:F2") or a click on a named object ("click:ButtonHelpOk", "click:RowBack@SettingsPanel"
    /// for the one under that root); the layers open after it; whether the round's pause panel is open; a text shown then.
    /// </summary>
    public sealed record Step(string Action, string[] Open, bool Paused = false, string? Says = null)
    {
        public override string ToString() => Action;
    }

    private static Step S(string action, params string[] open) => new(action, open);

    public static TheoryData<string, string, Step[]> Sequences() => new()
    {
        { "F2 F1 Escape Escape on home", "HomeScene", [S("key:F2", Settings), S("key:F1", Settings, Help), S("key:Escape", Settings), S("key:Escape")] },
        { "F2 F1 OK Back on home", "HomeScene", [S("key:F2", Settings), S("key:F1", Settings, Help), S("click:ButtonHelpOk", Settings), S("click:RowBack@SettingsPanel")] },
        { "F1 F2 Escape Escape on home", "HomeScene", [S("key:F1", Help), S("key:F2", Help, Settings), S("key:Escape", Help), S("key:Escape")] },
        { "F2 F1 Escape Escape in a round", "GameScene", [S("key:F2", Settings), S("key:F1", Settings, Help), S("key:Escape", Settings), S("key:Escape")] },
        {
            "pause, gear, F1, Escape x3 in a round", "GameScene",
            [
                new("key:Escape", [], Paused: true), new("click:ButtonSettings", [Settings], Paused: true), new("key:F1", [Settings, Help], Paused: true),
                new("key:Escape", [Settings], Paused: true), new("key:Escape", [], Paused: true), S("key:Escape"),
            ]
        },
        // Left's row waits for a key; F1 is the game's own, so the prompt refuses it and no help opens.
        {
            "F1 while a binding waits", "HomeScene",
            [S("key:F2", Settings), S("click:RowKeyLeft", Settings, Prompt), new("key:F1", [Settings], Says: "F1 is kept for"), S("key:Escape")]
        },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Layers_open_and_close_one_at_a_time_and_game_time_runs_again_after_the_last(string name, string scene, Step[] steps)
    {
        Assert.NotEmpty(name);
        using var game = GameWindow.Start(display, _dir, Script(), $"--Game:FirstScene={scene}", "--Help:FirstGame=false");
        var player = new SteppedPlay(game);
        var start = player.Settle();
        Assert.Equal(scene, start.After.Scene);
        Assert.True(TimeRuns(start), "game time did not run before any layer opened");

        foreach (var step in steps)
        {
            var (kind, what) = (step.Action.Split(':')[0], step.Action.Split(':')[1]);
            var at = player.Next(() =>
            {
                if (kind == "key") player.Key(what);
                else if (what.Split('@') is [var target, var under]) player.Click(target, under);
                else player.Click(what);
            });
            Assert.True(step.Open.SequenceEqual(at.After.Overlays), $"after {step.Action}: open [{string.Join(", ", at.After.Overlays)}], expected [{string.Join(", ", step.Open)}]");
            Assert.Equal(step.Paused, at.After.Items.Any(i => i.Name == "PanelPause" && i.Active));
            var shouldRun = step.Open.Length == 0 && !step.Paused;
            Assert.True(TimeRuns(at) == shouldRun, $"after {step.Action}: game time {(shouldRun ? "stood still" : "ran")} ({at.Before.Time} -> {at.After.Time}, scale {at.After.TimeScale})");
            if (step.Says is { } says) Assert.Contains(at.After.Items, i => i.Active && (i.Text ?? "").Contains(says, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void An_ad_card_that_opens_over_the_settings_is_closed_on_its_own_and_leaves_the_settings_as_they_were()
    {
        // The card loads for a few seconds of real time: time enough to open the settings first.
        using var game = GameWindow.Start(display, _dir, Script(), "--Game:FirstScene=HomeScene", "--Ads:Test:Open=interstitial",
            "--Ads:Test:LoadSeconds=4", "--Ads:Test:InterstitialSeconds=0");
        var player = new SteppedPlay(game);
        var open = player.Next(() => player.Key("F2"));
        Assert.Equal([Settings], open.After.Overlays);
        Assert.False(TimeRuns(open));
        var card = open;
        for (var i = 0; i < Steps - 4 && !card.After.Overlays.Contains(Card); i++) card = player.Settle();
        Assert.Equal([Settings, Card], card.After.Overlays);
        Assert.False(TimeRuns(card));

        // Escape belongs to the card on top, which has no use for it: the settings beneath stay open.
        var escape = player.Next(() => player.Key("Escape"));
        Assert.Equal([Settings, Card], escape.After.Overlays);
        var closed = player.Next(() => player.Click("ButtonClose"));
        Assert.Equal([Settings], closed.After.Overlays);
        var back = player.Next(() => player.Key("Escape"));
        Assert.Empty(back.After.Overlays);
        Assert.True(TimeRuns(back));
    }

    // OK has the focus first, as Enter always answered OK; Tab or an arrow moves the ring to Cancel, which Enter then presses.
    [Theory]
    [InlineData("Tab")]
    [InlineData("Left")]
    public void The_exit_dialog_moves_its_focus_with_the_keys_and_Enter_presses_the_focused_button(string move)
    {
        using var game = GameWindow.Start(display, _dir, Script(), "--Game:FirstScene=HomeScene");
        var play = new SteppedPlay(game);
        play.Settle();
        var asked = play.Next(() => play.Key("Escape"));
        Assert.Equal(["(dialog)"], asked.After.Overlays);
        // The dialog does not hold game time: the home screen goes on behind it.
        Assert.True(TimeRuns(asked));
        play.Next(() => play.Key(move));
        var answered = play.Next(() => play.Key("Return"));
        Assert.Empty(answered.After.Overlays);
        Assert.Equal("HomeScene", answered.After.Scene);
        Assert.True(TimeRuns(answered));
    }
}
