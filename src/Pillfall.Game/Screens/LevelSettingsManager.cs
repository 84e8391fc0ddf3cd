using System.Globalization;
using Pillfall.Engine.Input;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;
using Pillfall.Game.Board;
using Pillfall.Game.Board.Rules;

namespace Pillfall.Game.Screens;

/// <summary>
/// The level-settings screen: a virus level from the slider and a speed from three toggles, written into
/// <see cref="StateHolder"/> for the game scene. Only <c>Game:FirstScene</c> leads here; leaving by
/// Escape takes the level override back, so it does not stick to the games played from the menus.
/// </summary>
public sealed class LevelSettingsManager : Component
{
    public const int MinLevel = 0;
    public const int MaxLevel = 600;

    public Slider? sliderVirusLevel;
    public Label? textVirusLevel;
    public Toggle? toggleLow;
    public Toggle? toggleMid;
    public Toggle? toggleHi;
    public Button? buttonStart;

    private bool _grouping;

    protected override void Start()
    {
        StateHolder.virusLevel = 0;
        if (sliderVirusLevel is not null) sliderVirusLevel.ValueChanged += _ => ValueChangeCheck();
        foreach (var t in Toggles) t.ValueChanged += on => OnToggled(t, on);
        if (buttonStart is not null) buttonStart.Clicked += StartGame;
        OnDifficultyToggled();
    }

    private IEnumerable<Toggle> Toggles => new[] { toggleLow, toggleMid, toggleHi }.OfType<Toggle>();

    public void ValueChangeCheck()
    {
        if (sliderVirusLevel is null) return;
        var value = sliderVirusLevel.Value;
        // The slider moves in whole numbers, so the label and the level played are the same number.
        if (textVirusLevel is not null) textVirusLevel.Text = value.ToString(CultureInfo.InvariantCulture);
        StateHolder.virusLevel = (int)value;
    }

    public void OnDifficultyToggled()
    {
        StateHolder.difficulty = toggleLow is { IsOn: true } ? Difficulty.LOW
            : toggleMid is { IsOn: true } ? Difficulty.MID
            : Difficulty.HI;
    }

    // The three toggles are one group: switching one on switches the others off.
    private void OnToggled(Toggle toggle, bool on)
    {
        if (on && !_grouping)
        {
            _grouping = true;
            foreach (var t in Toggles)
                if (!ReferenceEquals(t, toggle)) t.IsOn = false;
            _grouping = false;
        }
        if (!_grouping) OnDifficultyToggled();
    }

    protected override void Update()
    {
        if (Engine.Input.GetKeyDown(Key.Enter)) StartGame();
        else if (Engine.Input.GetKeyDown(Key.Escape)) Leave();
    }

    public void StartGame() => Engine.Scenes.LoadScene("GameScene");

    private void Leave()
    {
        StateHolder.virusLevel = -1;
        Engine.Scenes.LoadScene("HomeScene");
    }
}
