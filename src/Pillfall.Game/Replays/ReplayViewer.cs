/*
 * Puts a control panel over a replay and turns keys, pad buttons and clicks into commands for the
 * board. Open readies the board, starts the replay and adds the viewer; Start then builds the
 * panel and hides the board's own controls. Each Update carries out at most one command and then
 * Refresh copies the replay's state into the labels and the seek bar. The replay itself lives in
 * Board.Watching, so the methods ask it for the player afresh and do nothing, or hide the panel,
 * when there is none. PlayOn hands the round to the player of the game and gives the controls
 * back.
 */
using System.Globalization;
using System.Numerics;
using Pillfall.Engine.Graphics;
using Pillfall.Engine.Input;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;
using Pillfall.Game.Art;
using Pillfall.Game.Board;
using Pillfall.Game.Board.Rules;
using Pillfall.Game.Scenes;
using Pillfall.Game.Screens;

namespace Pillfall.Game.Replays;

/// <summary>
/// The controls over a replay on the game screen: play and pause, speed from 0.25× to 8×, one step either way,
/// the next or previous pill, a seek bar to click or drag, restart, play on from here, leave. Keys: Space, Left and
/// Right, Page Up and Page Down, Up and Down, Home, Enter, Escape; the pad: A, the d-pad, the shoulders, Back, X, B.
/// While a replay shows, the on-screen moves and the pause keys of the board are put away.
/// </summary>
public sealed class ReplayViewer : Component
{
    public const string KeysHint = "Space play/pause   Left/Right step   PgUp/PgDn pill\nUp/Down speed   Home restart   Enter play on   Esc leave";
    public const string PlayOnText = "PLAY ON";
    public const string LeaveText = "LEAVE";

    /// <summary>
    /// Kept in rising order, since Faster and Slower only move an index along it.
    /// </summary>
    private static readonly float[] Speeds = [0.25f, 0.5f, 1, 2, 4, 8];
    private static readonly Color Bar = new(22, 26, 52, 235);
    private static readonly Color Tool = new(60, 70, 120);
    private static readonly Color Go = new(54, 146, 92);
    private static readonly Color Leave = new(196, 116, 48);

    private GameManager? _board;
    /// <summary>
    /// This and the widgets below are null until Start has run Build, hence the null checks where
    /// they are used.
    /// </summary>
    private SceneObject? _root;
    private Slider? _seek;
    private Label? _status;
    private Label? _playText;
    /// <summary>
    /// True while Refresh moves the seek bar, so that its change handler does not take that for the
    /// user's drag.
    /// </summary>
    private bool _setting;
    /// <summary>
    /// Step numbers in rising order, found once in Start. While it is empty, the next pill is the
    /// end and the previous one the start.
    /// </summary>
    private int[] _pills = [];
    /// <summary>
    /// An index into Speeds, where 2 is 1x. It reaches the board only when the speed is changed, so
    /// it has to agree with the speed the board starts at.
    /// </summary>
    private int _speed = 2;

    /// <summary>Where the viewer goes when left: the scene it was opened from.</summary>
    public string LeaveTo { get; set; } = HomeScene.Name;

    /// <summary>
    /// Looked up on first use and then kept; the viewer has to sit on the same object as the
    /// GameManager.
    /// </summary>
    public GameManager Board => _board ??= GetComponent<GameManager>() ?? throw new InvalidOperationException("the viewer needs the board");

    /// <summary>
    /// A replay opened on the game screen: the board takes its size and shows it, with the viewer over it; the help
    /// that opens over a first game stays shut, as watching is none.
    /// </summary>
    public static void Open(GameManager board, RoundRecording watched)
    {
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(watched);
        // The recording's size and difficulty go in before the set-up and Watch calls, so that
        // both find the replay's values and not the board's earlier ones.
        board.width = watched.Header.Width;
        board.height = watched.Header.Height;
        board.difficulty = watched.Header.Difficulty;
        board.SetupCameraAndUi();
        board.Watching.Watch(watched);
        if (board.GetComponent<Overlays.FirstGameHelp>() is { } help) help.Enabled = false;
        // A viewer already on the board is used again, so there are never two answering the same
        // keys.
        var viewer = board.GetComponent<ReplayViewer>() ?? board.AddComponent<ReplayViewer>();
        // An empty name means no scene was asked for, and LeaveTo keeps the value it has, at first
        // the home scene.
        if (ReplayLaunch.LeaveTo(board.Engine) is { Length: > 0 } back) viewer.LeaveTo = back;
    }

    protected override void Start()
    {
        // Build comes first because Refresh writes into the widgets it makes. PillSteps plays the
        // whole recording through, so its cost grows with the replay's length.
        Build();
        ShowBoardControls(false);
        if (Board.Watching.Player is { } replay) _pills = PillSteps(replay.Recording);
        Refresh();
    }

    /// <summary>The steps at which each pill came in, found by running the recording once with no scene.</summary>
    public static int[] PillSteps(RoundRecording recording)
    {
        // A player of its own, so the replay on the screen does not move.
        var player = new ReplayPlayer(recording);
        var steps = new List<int>();
        while (player.StepOnce())
        {
            // StepsDone already counts the step just made, so a pill that enters during the first
            // step is noted as 1, and seeking there shows it in. No entry is ever 0, which
            // NextPill depends on.
            foreach (var e in player.Round.Events)
                if (e.Kind == RoundEventKind.PillEntered) steps.Add(player.StepsDone);
            // Without this the next pass would count the same events again.
            player.Round.ClearEvents();
        }
        return steps.ToArray();
    }

    protected override void Update()
    {
        if (Board.Watching.Player is not { } replay)
        {
            if (_root is not null) _root.SetActive(false);
            return;
        }
        var input = Engine.Input;
        // One chain, so a frame carries out a single command; when several keys go down together,
        // the earliest in the chain wins.
        if (input.GetKeyDown(Key.Space) || input.GetPadButtonDown(PadButton.A)) TogglePlay();
        else if (input.GetKeyDown(Key.Right) || input.GetPadButtonDown(PadButton.DpadRight)) StepBy(1);
        else if (input.GetKeyDown(Key.Left) || input.GetPadButtonDown(PadButton.DpadLeft)) StepBy(-1);
        else if (input.GetKeyDown(Key.PageDown) || input.GetPadButtonDown(PadButton.RightShoulder)) NextPill();
        else if (input.GetKeyDown(Key.PageUp) || input.GetPadButtonDown(PadButton.LeftShoulder)) PreviousPill();
        else if (input.GetKeyDown(Key.Up) || input.GetPadButtonDown(PadButton.DpadUp)) Faster();
        else if (input.GetKeyDown(Key.Down) || input.GetPadButtonDown(PadButton.DpadDown)) Slower();
        else if (input.GetKeyDown(Key.Home) || input.GetPadButtonDown(PadButton.Back)) Restart();
        else if (input.GetKeyDown(Key.Enter) || input.GetPadButtonDown(PadButton.X)) PlayOn();
        else if (input.GetKeyDown(Key.Escape) || input.GetPadButtonDown(PadButton.B)) LeaveViewer();
        // Asked again, because the command just made may have ended the watching.
        if (Board.Watching.Player is not null) Refresh();
    }

    public void TogglePlay()
    {
        if (Board.Watching.Player is not { } replay) return;
        // At the end there is nothing left to resume, so play starts over from the first step.
        if (replay.AtEnd)
        {
            Restart();
            return;
        }
        Board.Watching.Paused = !Board.Watching.Paused;
    }

    /// <summary>One step forwards or back, paused.</summary>
    public void StepBy(int steps)
    {
        if (Board.Watching.Player is not { } replay) return;
        Board.Watching.Paused = true;
        // The sum is not limited here: a step back from 0 passes -1, so Seek has to cope with
        // targets outside the recording.
        Board.Watching.Seek(replay.StepsDone + steps);
    }

    public void NextPill()
    {
        if (Board.Watching.Player is not { } replay) return;
        // Find gives 0 when no later pill exists, which then means the end. With pills at 1, 200
        // and 410, step 200 goes to 410, and 410 goes to the last step.
        var next = Array.Find(_pills, s => s > replay.StepsDone);
        Board.Watching.Paused = true;
        Board.Watching.Seek(next > 0 ? next : replay.TotalSteps);
    }

    public void PreviousPill()
    {
        if (Board.Watching.Player is not { } replay) return;
        // Strictly earlier, so repeated presses keep moving back: with pills at 1 and 200, step
        // 250 goes to 200, then 1, then 0. The 0 is what FindLast gives when none is left, and is
        // the start.
        var previous = Array.FindLast(_pills, s => s < replay.StepsDone);
        Board.Watching.Paused = true;
        Board.Watching.Seek(previous);
    }

    public void Faster() => SetSpeed(_speed + 1);

    public void Slower() => SetSpeed(_speed - 1);

    private void SetSpeed(int index)
    {
        // The ends hold: Faster at 8x stays at 8x.
        _speed = Math.Clamp(index, 0, Speeds.Length - 1);
        Board.Watching.Speed = Speeds[_speed];
    }

    public void Restart()
    {
        Board.Watching.Seek(0);
        Board.Watching.Paused = false;
    }

    public void PlayOn()
    {
        // What counts is whether the round has ended, not the recording: one that stops in
        // mid-round can still be played on from its last step.
        if (Board.Watching.Player is not { Round.Ended: false }) return;
        Board.Watching.PlayOn();
        _root?.SetActive(false);
        ShowBoardControls(true);
    }

    public void LeaveViewer() => Engine.Scenes.LoadScene(LeaveTo);

    /// <summary>The speed as shown ("0.25x", "1x", "8x").</summary>
    public static string SpeedText(float speed) => speed.ToString("0.##", CultureInfo.InvariantCulture) + "x";

    private void Refresh()
    {
        if (Board.Watching.Player is not { } replay) return;
        // Steps become seconds at 60 to the second, so step 90 shows as 1.5s.
        var at = replay.StepsDone * ReplayPlayer.StepSeconds;
        var all = replay.TotalSteps * ReplayPlayer.StepSeconds;
        if (_status is not null)
            _status.Text = string.Create(CultureInfo.InvariantCulture,
                $"REPLAY  {at:0.0}s / {all:0.0}s   {SpeedText(Board.Watching.Speed)}   {(replay.AtEnd ? "END" : Board.Watching.Paused ? "PAUSED" : "PLAYING")}");
        // The button names what a press will do, not the present state; at the end a press
        // restarts, so it says PLAY.
        if (_playText is not null) _playText.Text = Board.Watching.Paused || replay.AtEnd ? "PLAY" : "PAUSE";
        if (_seek is not null)
        {
            _setting = true;
            // The maximum goes in before the value, so the value is not held to an older, smaller
            // one. At least 1 keeps the bar's range from being empty for a recording with no
            // steps.
            _seek.Max = Math.Max(1, replay.TotalSteps);
            _seek.Value = replay.StepsDone;
            _setting = false;
        }
    }

    // The on-screen moves are kept while put away: a hidden object is found by name no more.
    private readonly List<SceneObject> _boardControls = new();

    private void ShowBoardControls(bool show)
    {
        // The first call has to come while the panels are still visible, as Start's does; later
        // calls use the kept objects.
        if (_boardControls.Count == 0)
            foreach (var name in new[] { "MovementPanel", "RotationPanel" })
                if (Engine.Scenes.Find(name) is { } found) _boardControls.Add(found);
        foreach (var control in _boardControls) control.SetActive(show);
        if (GetComponent<PauseKeys>() is { } keys) keys.Enabled = show;
    }

    private void Build()
    {
        var canvas = MenuParts.ScreenCanvas("ReplayControls", 50);
        _root = canvas.GameObject;
        var ui = canvas.Transform;
        var bar = MenuParts.Box(ui, "ReplayBar", Bar, 16);
        bar.Transform.LocalPosition = new Vector3(0, -392, 0);
        bar.GetComponent<UiRect>()!.Size = new Vector2(530, 168);
        var at = bar.Transform;
        _status = Place(MenuParts.Text(at, "TextReplay", "REPLAY", 17, MenuArt.Value, 500), 0, 66);
        _status.Overflow = TextOverflow.Shrink;
        var seekObj = new SceneObject(Engine, "ReplaySeek", at);
        _seek = seekObj.AddComponent<Slider>();
        // One unit of the bar is one step, so the cast to int in the handler loses nothing.
        _seek.WholeNumbers = true;
        seekObj.GetComponent<UiRect>()!.Size = new Vector2(490, 22);
        seekObj.Transform.LocalPosition = new Vector3(0, 40, 0);
        _seek.ValueChanged += v =>
        {
            if (_setting) return;
            Board.Watching.Seek((int)v);
        };
        // Buttons from left to right. The name "ButtonPlay" is matched in the loop below to keep
        // its label for Refresh, so rename it in both places.
        var row = new (string Name, string Text, Action Do, Color Fill)[]
        {
            ("ButtonRestart", "RESTART", Restart, Tool),
            ("ButtonPrevPill", "<PILL", PreviousPill, Tool),
            ("ButtonStepBack", "<STEP", () => StepBy(-1), Tool),
            ("ButtonPlay", "PAUSE", TogglePlay, Go),
            ("ButtonStep", "STEP>", () => StepBy(1), Tool),
            ("ButtonNextPill", "PILL>", NextPill, Tool),
        };
        // Centres run from -215 to 215 in steps of 86, which leaves 6 between buttons 80 wide;
        // another button needs new numbers to stay centred in the bar.
        for (var i = 0; i < row.Length; i++)
        {
            var label = Button(at, row[i].Name, row[i].Text, row[i].Do, row[i].Fill, new Vector2(-215 + i * 86, 4), new Vector2(80, 38));
            if (row[i].Name == "ButtonPlay") _playText = label;
        }
        var second = new (string Name, string Text, Action Do, Color Fill)[]
        {
            ("ButtonSlower", "SLOWER", Slower, Tool),
            ("ButtonFaster", "FASTER", Faster, Tool),
            ("ButtonPlayOn", PlayOnText, PlayOn, Go),
            ("ButtonLeave", LeaveText, LeaveViewer, Leave),
        };
        // Four centres from -195 to 195, with 10 between buttons 120 wide.
        for (var i = 0; i < second.Length; i++)
            Button(at, second[i].Name, second[i].Text, second[i].Do, second[i].Fill, new Vector2(-195 + i * 130, -38), new Vector2(120, 36));
        var hint = Place(MenuParts.Text(at, "TextReplayKeys", KeysHint, 11, MenuArt.Caption, 510), 0, -70);
        // Room for the hint's two lines; longer text shrinks to fit.
        hint.GetComponent<UiRect>()!.Size = new Vector2(510, 30);
        hint.Overflow = TextOverflow.Shrink;
    }

    private static Label Place(Label label, float x, float y)
    {
        label.Transform.LocalPosition = new Vector3(x, y, 0);
        return label;
    }

    /// <summary>
    /// Returns the label rather than the button, so that the caller can change the caption later.
    /// The text is 6 narrower than the button and shrinks when too long.
    /// </summary>
    private static Label Button(Transform parent, string name, string text, Action click, Color fill, Vector2 at, Vector2 size)
    {
        var button = MenuParts.ColourButton(parent, name, fill, 10);
        button.Transform.LocalPosition = new Vector3(at, 0);
        button.GetComponent<UiRect>()!.Size = size;
        button.Clicked += click;
        var label = MenuParts.Text(button.Transform, "Text", text, 14, MenuArt.Value, size.X - 6);
        label.Overflow = TextOverflow.Shrink;
        return label;
    }
}
