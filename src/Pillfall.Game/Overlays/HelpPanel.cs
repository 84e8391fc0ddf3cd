using System.Numerics;
using Pillfall.Engine.Graphics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;
using Pillfall.Game.Configuration;
using Pillfall.Game.Options;
using Pillfall.Game.PhoneServices.Social;
using Pillfall.Game.Sound;

namespace Pillfall.Game.Overlays;

/// <summary>
/// How to play, over whatever scene is open: the goal, the controls as they are bound now, and how a round is lost.
/// Shown by itself on a player's first game; F1, the pause panel's help button and the home screen open it too.
/// Enter, Escape, the pad's A or B, or its button close it.
/// </summary>
public sealed class HelpPanel : Component
{
    public const string Title = "HOW TO PLAY";
    public const string RootName = "HelpPanel";
    public const string Goal = "Clear every virus from the bottle. Line up four or more of one colour in a row or a column, pills and viruses alike, and they burst.";
    public const string Lost = "The round is lost when the pile reaches the bottle's neck and the next pill cannot come in.";

    /// <summary>Opens the help in the scene that is open now (the open one when it is already there).</summary>
    public static HelpPanel Show(EngineContext engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.Scenes.FindObjectOfType<HelpPanel>() is { } open) return open;
        engine.MakeCurrent();
        var root = OverlayKit.Layer(RootName, new Color(4, 6, 14, 200), holdsTime: true);
        root.AddComponent<OverlayPanel>();
        var panel = root.AddComponent<HelpPanel>();
        panel.Build();
        var settings = PlayerSettings.For(engine);
        if (!settings.HelpSeen)
        {
            settings.HelpSeen = true;
            settings.Save();
        }
        return panel;
    }

    /// <summary>Whether a new game should open with the help: the player has never seen it, and no script plays this run.</summary>
    public static bool WantedOnFirstGame(EngineContext engine) =>
        engine.DataPath is not null && engine.Settings.Section<HelpSettings>().FirstGame && !PlayerSettings.For(engine).HelpSeen;

    /// <summary>The controls as bound now, a line each.</summary>
    public static string ControlsText(ControlBindings b)
    {
        string K(GameAction a) => ControlBindings.KeyName(b.KeyFor(a));
        string P(GameAction a) => ControlBindings.PadName(b.PadFor(a));
        return $"Move: {K(GameAction.Left)} / {K(GameAction.Right)}   (pad {P(GameAction.Left)} / {P(GameAction.Right)} or stick)\n" +
               $"Drop faster: {K(GameAction.Down)}   (pad {P(GameAction.Down)})\n" +
               $"Turn: {K(GameAction.TurnClockwise)} / {K(GameAction.TurnCounterClockwise)}   (pad {P(GameAction.TurnClockwise)} / {P(GameAction.TurnCounterClockwise)})\n" +
               $"Pause: Esc or {K(GameAction.Pause)}   (pad Start)\n" +
               "Help F1   Settings F2   Full screen F11";
    }

    private void Build()
    {
        var at = GameObject.Transform;
        var box = OverlayKit.Box(at, "HelpBox", Vector2.Zero, new Vector2(1000, 1300), OverlayKit.BoxFill);
        box.Outline = OverlayKit.BoxEdge;
        OverlayKit.Text(at, "TextHelp", Title, new Vector2(0, 560), 900, 70, OverlayKit.Headline);
        OverlayKit.Text(at, "CaptionGoal", "GOAL", new Vector2(0, 450), 900, 40, OverlayKit.Muted);
        OverlayKit.Text(at, "TextGoal", Wrap(Goal, 44), new Vector2(0, 340), 900, 38, OverlayKit.Ink);
        OverlayKit.Text(at, "CaptionControls", "CONTROLS", new Vector2(0, 200), 900, 40, OverlayKit.Muted);
        OverlayKit.Text(at, "TextControls", ControlsText(PlayerSettings.For(Engine).Bindings), new Vector2(0, 40), 940, 30, OverlayKit.Ink);
        OverlayKit.Text(at, "CaptionLost", "LOSING", new Vector2(0, -140), 900, 40, OverlayKit.Muted);
        OverlayKit.Text(at, "TextLost", Wrap(Lost, 44), new Vector2(0, -230), 900, 38, OverlayKit.Ink);
        var ok = OverlayKit.MakeButton(at, "ButtonHelpOk", "OK", new Vector2(0, -500), new Vector2(360, 120), OverlayKit.Go);
        ok.Clicked += Close;
        var focus = AddComponent<RowFocus>();
        focus.Back = Close;
        focus.Add(new MenuRow { Back = ok.GetComponent<Pillfall.Engine.UI.UiImage>()!, Choose = Close });
    }

    public void Close()
    {
        SoundManager.Instance.PlaySound(SoundEffects.Click);
        GetComponent<OverlayPanel>()?.Close();
    }

    // The label draws its lines as given; long sentences are broken at spaces.
    private static string Wrap(string text, int width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > width)
            {
                lines.Add(line);
                line = word;
            }
            else line = line.Length == 0 ? word : line + " " + word;
        }
        if (line.Length > 0) lines.Add(line);
        return string.Join('\n', lines);
    }
}
