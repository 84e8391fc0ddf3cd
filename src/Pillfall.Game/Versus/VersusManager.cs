using System.Numerics;
using Pillfall.Engine.Graphics;
using Pillfall.Engine.Input;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;
using Pillfall.Game.Board.Rules;
using Pillfall.Game.Overlays;
using Pillfall.Game.Sound;
using Pillfall.Game.Versus.Computer;
using Pillfall.Game.Versus.Rules;

namespace Pillfall.Game.Versus;

/// <summary>
/// The match screen: it runs a <see cref="VersusMatch"/> on the game's clock, one step a frame with both players'
/// input (keys, the joined pad, or the computer), and shows both bottles, scores, rounds won, what is coming at
/// each, the pause panel for both and the result with its rematch, change set-up and home. A match is its seed,
/// its set-up and the inputs of every step (<see cref="Stepped"/>), so a recording of it needs nothing else.
/// </summary>
public sealed class VersusManager : Component
{
    public const string SetupScene = "VersusSetupScene";
    public const string HomeSceneName = "HomeScene";

    /// <summary>Seconds between the end of a round and the next one.</summary>
    public const float BetweenRounds = 2.5f;

    public BottleView?[] bottles = new BottleView?[2];
    public Label?[] names = new Label?[2];
    public Label?[] scores = new Label?[2];
    public Label?[] wins = new Label?[2];
    public Label?[] incoming = new Label?[2];
    public Label? roundText;
    public Label? padText;
    public Label? bannerText;
    public SceneObject? pausePanel;
    public SceneObject? resultPanel;
    public Label? resultText;
    public Label? resultScore;

    private readonly ComputerPlayer?[] _computers = new ComputerPlayer?[2];
    private VersusMatch? _match;
    private int _padPlayer = -1;
    private float _nextRoundAt = -1;

    /// <summary>Both players' input of one step and its length, in step order: all a replay of the match needs, with its seed.</summary>
    public event Action<RoundInput, RoundInput, float>? Stepped;

    public VersusMatch? Match => _match;

    /// <summary>The player the pad plays for, or -1 while no pad has joined.</summary>
    public int PadPlayer => _padPlayer;

    public bool IsPaused => pausePanel is { ActiveSelf: true };

    protected override void Start()
    {
        pausePanel?.SetActive(false);
        resultPanel?.SetActive(false);
        NewMatch();
    }

    private void NewMatch()
    {
        var seed = VersusChoice.Seed ?? Engine.Random.Range(0, int.MaxValue);
        _match = new VersusMatch(seed, VersusChoice.BestOf, VersusChoice.First, VersusChoice.Second);
        NewComputers();
        resultPanel?.SetActive(false);
        for (var i = 0; i < 2; i++)
            if (names[i] is { } n) n.Text = NameOf(i);
        Show();
    }

    private void NewComputers()
    {
        for (var i = 0; i < 2; i++)
            _computers[i] = VersusChoice.IsComputer(i) ? new ComputerPlayer(VersusChoice.StrengthOf(i), _match!.Seed + 7919 * (i + 1) + _match.RoundsPlayed) : null;
    }

    public static string NameOf(int player) => VersusChoice.IsComputer(player)
        ? "CPU " + VersusChoice.StrengthOf(player).ToString().ToUpperInvariant()
        : "PLAYER " + (player + 1);

    protected override void Update()
    {
        if (_match is not { } match) return;
        var input = Engine.Input;
        if (resultPanel is { ActiveSelf: true }) return;
        if (input.GetPadButtonDown(PadButton.Start) && _padPlayer < 0 && FirstHumanWithoutPad() is var seat and >= 0)
        {
            // A pad's first Start joins it to the first player without one; after that Start pauses.
            _padPlayer = seat;
            Show();
            return;
        }
        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.P) || input.GetPadButtonDown(PadButton.Start))
        {
            if (IsPaused) ResumeClick();
            else PauseClick();
            return;
        }
        if (IsPaused) return;

        var round = match.Round;
        if (round.Ended)
        {
            if (match.Ended) return;
            if (_nextRoundAt < 0) _nextRoundAt = Engine.Clock.Time + BetweenRounds;
            if (Engine.Clock.Time < _nextRoundAt) return;
            _nextRoundAt = -1;
            match.NextRound();
            NewComputers();
            Show();
            return;
        }

        var dt = Engine.Clock.DeltaTime;
        if (dt <= 0) return;
        var first = InputOf(0, round.Bottle(0));
        var second = InputOf(1, round.Bottle(1));
        match.Step(first, second, dt);
        Stepped?.Invoke(first, second, dt);
        PlaySounds(round);
        Show();
        if (match.Ended) ShowResult();
    }

    private int FirstHumanWithoutPad()
    {
        for (var i = 0; i < 2; i++)
            if (!VersusChoice.IsComputer(i)) return i;
        return -1;
    }

    private RoundInput InputOf(int player, Round bottle) =>
        _computers[player] is { } computer ? computer.Next(bottle) : VersusControls.For(player).Read(Engine.Input, _padPlayer == player);

    private void PlaySounds(VersusRound round)
    {
        var sound = SoundManager.Instance;
        for (var i = 0; i < 2; i++)
            foreach (var e in round.EventsOf(i))
            {
                if (e.Kind == RoundEventKind.Cleared && e.Piece!.IsVirus) sound.PlaySound(SoundEffects.Burst);
                else if (e.Kind == RoundEventKind.Settled) sound.PlaySound(SoundEffects.MoveFast);
            }
        if (round.Ended) sound.PlaySound(round.Outcome == VersusOutcome.Draw ? SoundEffects.GameOver : SoundEffects.Win);
    }

    /// <summary>Both bottles and the texts around them as the match stands.</summary>
    public void Show()
    {
        if (_match is not { } match) return;
        var round = match.Round;
        for (var i = 0; i < 2; i++)
        {
            var bottle = round.Bottle(i);
            bottles[i]?.Show(bottle);
            if (scores[i] is { } s) s.Text = bottle.Score.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (wins[i] is { } w) w.Text = "WINS " + match.WinsOf(i) + " / " + match.WinsNeeded;
            if (incoming[i] is { } inc) inc.Text = bottle.Incoming.Count > 0 ? "INCOMING " + bottle.Incoming.Count : "";
        }
        if (roundText is { } r) r.Text = "ROUND " + (match.RoundsPlayed + (round.Ended ? 0 : 1)) + " · BEST OF " + match.BestOf;
        if (padText is { } p)
            p.Text = _padPlayer >= 0 ? "PAD: " + NameOf(_padPlayer) : FirstHumanWithoutPad() >= 0 ? "PAD: PRESS START TO JOIN" : "";
        if (bannerText is { } b)
            b.Text = !round.Started ? "READY" : round.Ended && !match.Ended ? RoundOutcomeText(round.Outcome) : "";
    }

    private static string RoundOutcomeText(VersusOutcome outcome) => outcome switch
    {
        VersusOutcome.FirstWins => NameOf(0) + " TAKES THE ROUND",
        VersusOutcome.SecondWins => NameOf(1) + " TAKES THE ROUND",
        _ => "A DRAWN ROUND",
    };

    private void ShowResult()
    {
        var match = _match!;
        if (resultText is { } t)
            t.Text = match.Outcome switch
            {
                VersusOutcome.FirstWins => NameOf(0) + " WINS",
                VersusOutcome.SecondWins => NameOf(1) + " WINS",
                _ => "DRAW",
            };
        if (resultScore is { } s) s.Text = match.WinsOf(0) + " - " + match.WinsOf(1);
        resultPanel?.SetActive(true);
        resultPanel?.GetComponent<RowFocus>()?.Focus(0);
    }

    public void PauseClick()
    {
        pausePanel?.SetActive(true);
        pausePanel?.GetComponent<RowFocus>()?.Focus(0);
    }

    public void ResumeClick()
    {
        SoundManager.Instance.PlaySound(SoundEffects.Click);
        pausePanel?.SetActive(false);
    }

    public void RematchClick()
    {
        SoundManager.Instance.PlaySound(SoundEffects.Click);
        NewMatch();
    }

    public void SetupClick() => Leave(SetupScene);

    public void HomeClick() => Leave(HomeSceneName);

    private void Leave(string scene)
    {
        SoundManager.Instance.PlaySound(SoundEffects.Click);
        Engine.Scenes.LoadScene(scene);
    }
}
