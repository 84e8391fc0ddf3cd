using Pillfall.Engine.Input;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;
using Pillfall.Game.Board.Rules;
using Pillfall.Game.Sound;
using Pillfall.Game.Versus.Computer;
using Pillfall.Game.Versus.Rules;

namespace Pillfall.Game.Versus;

/// <summary>
/// The versus set-up: who plays (two players, a player against the computer, the computer against itself), the
/// computer's strength, each player's virus level and speed, and the match's length. A row's value goes on with
/// a click, Enter, Space or the pad's A, and either way with Left and Right (d-pad, stick); START opens the match.
/// </summary>
public sealed class VersusSetupManager : Component
{
    public static readonly string[] PlayersText = ["2 PLAYERS", "PLAYER VS CPU", "CPU VS CPU"];
    public static readonly string[] SpeedText = ["SLOW", "MEDIUM", "FAST"];
    private static readonly int[] Lengths = [1, 3, 5];

    public Label? players;
    public Label?[] strengths = new Label?[2];
    public Label?[] levels = new Label?[2];
    public Label?[] speeds = new Label?[2];
    public Label? rounds;

    protected override void Start() => Show();

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.GetKeyDown(Key.Escape) || input.GetPadButtonDown(PadButton.B) || input.GetPadButtonDown(PadButton.Back)) HomeClick();
    }

    public void ChangePlayers(int by)
    {
        VersusChoice.Players = (VersusPlayers)Wrap((int)VersusChoice.Players + by, 3);
        Changed();
    }

    /// <summary>The computer's strength for a player it plays; a player's own row stays as it is.</summary>
    public void ChangeStrength(int player, int by)
    {
        if (!VersusChoice.IsComputer(player)) return;
        VersusChoice.Strengths[player] = (ComputerStrength)Wrap((int)VersusChoice.Strengths[player] + by, 3);
        Changed();
    }

    public void ChangeLevel(int player, int by)
    {
        var setup = Setup(player);
        var level = Wrap(setup.Level - PlayerSetup.MinLevel + by, PlayerSetup.MaxLevel - PlayerSetup.MinLevel + 1) + PlayerSetup.MinLevel;
        SetSetup(player, setup with { Level = level });
        Changed();
    }

    public void ChangeSpeed(int player, int by)
    {
        var setup = Setup(player);
        SetSetup(player, setup with { Speed = (Difficulty)Wrap((int)setup.Speed + by, 3) });
        Changed();
    }

    public void ChangeRounds(int by)
    {
        VersusChoice.BestOf = Lengths[Wrap(Array.IndexOf(Lengths, VersusChoice.BestOf) + by, Lengths.Length)];
        Changed();
    }

    public void StartClick()
    {
        SoundManager.Instance.PlaySound(SoundEffects.Click);
        Engine.Scenes.LoadScene(Scenes.VersusScene.Name);
    }

    public void HomeClick()
    {
        SoundManager.Instance.PlaySound(SoundEffects.Click);
        Engine.Scenes.LoadScene(VersusManager.HomeSceneName);
    }

    private void Changed()
    {
        SoundManager.Instance.PlaySound(SoundEffects.Click);
        Show();
    }

    public void Show()
    {
        if (players is not null) players.Text = PlayersText[(int)VersusChoice.Players];
        for (var i = 0; i < 2; i++)
        {
            if (strengths[i] is { } c) c.Text = VersusChoice.IsComputer(i) ? "CPU " + VersusChoice.Strengths[i].ToString().ToUpperInvariant() : "PLAYER";
            if (levels[i] is { } l) l.Text = Setup(i).Level.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (speeds[i] is { } s) s.Text = SpeedText[Math.Clamp((int)Setup(i).Speed, 0, 2)];
        }
        if (rounds is not null) rounds.Text = "BEST OF " + VersusChoice.BestOf;
    }

    private static PlayerSetup Setup(int player) => player == 0 ? VersusChoice.First : VersusChoice.Second;

    private static void SetSetup(int player, PlayerSetup setup)
    {
        if (player == 0) VersusChoice.First = setup;
        else VersusChoice.Second = setup;
    }

    private static int Wrap(int value, int count) => ((value % count) + count) % count;
}
