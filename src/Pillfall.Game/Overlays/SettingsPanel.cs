using System.Globalization;
using System.Numerics;
using Pillfall.Engine.Graphics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Input;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;
using Pillfall.Game.Options;
using Pillfall.Game.PhoneServices.Social;
using Pillfall.Game.Sound;

namespace Pillfall.Game.Overlays;

/// <summary>
/// The settings screen, over whatever scene is open: music and effects volume, full screen, the key and pad
/// bindings and a reset, each a row that the mouse clicks and the keys and the pad walk. Every change is applied
/// and written at once. Choosing a binding row waits for the next key (or pad button); Escape cancels the wait.
/// </summary>
public sealed class SettingsPanel : Component
{
    public const string Title = "SETTINGS";
    public const string RootName = "SettingsPanel";
    public const string WaitingText = "press a key";
    public const string WaitingPadText = "press a button";
    public const int VolumeStep = 10;

    public static string VersionText => "Version " + Pillfall.Engine.Diagnostics.ProductVersion.Text;

    private const float RowHeight = 84;
    private const float Top = 680;

    private readonly Dictionary<GameAction, Label> _keyValues = new();
    private readonly Dictionary<GameAction, Label> _padValues = new();
    private PlayerSettings _settings = new();
    private Slider? _music;
    private Slider? _effects;
    private Label? _musicValue;
    private Label? _effectsValue;
    private Label? _fullScreenValue;
    private Label? _message;
    private RowFocus? _focus;
    private BindingPrompt? _prompt;

    /// <summary>Opens the settings in the scene that is open now (the open one when it is already there).</summary>
    public static SettingsPanel Show(EngineContext engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.Scenes.FindObjectOfType<SettingsPanel>() is { } open) return open;
        engine.MakeCurrent();
        var root = OverlayKit.Layer(RootName, new Color(4, 6, 14, 200), holdsTime: true);
        root.AddComponent<OverlayPanel>();
        var panel = root.AddComponent<SettingsPanel>();
        panel.Build();
        return panel;
    }

    public bool IsWaitingForInput => _prompt is { Exists: true };

    public string Message => _message?.Text ?? "";

    private void Build()
    {
        _settings = PlayerSettings.For(Engine);
        var at = GameObject.Transform;
        OverlayKit.Box(at, "SettingsBox", new Vector2(0, 0), new Vector2(1000, 1780), OverlayKit.BoxFill).Outline = OverlayKit.BoxEdge;
        OverlayKit.Text(at, "TextSettings", Title, new Vector2(0, 800), 900, 70, OverlayKit.Headline);
        _focus = AddComponent<RowFocus>();
        _focus.Back = Close;
        var y = Top;
        float Next() { var v = y; y -= RowHeight; return v; }

        (_music, _musicValue) = VolumeRow(at, "Music", Next(), _settings.MusicVolume, v => _settings.MusicVolume = v);
        (_effects, _effectsValue) = VolumeRow(at, "Effects", Next(), _settings.EffectsVolume, v => _settings.EffectsVolume = v);
        _fullScreenValue = Row(at, "RowFullScreen", "Full screen", Next(), ToggleFullScreen, _ => ToggleFullScreen()).Value;
        ShowFullScreen();
        y -= 20;
        OverlayKit.Text(at, "CaptionKeys", "KEYS", new Vector2(0, Next() + 10), 900, 42, OverlayKit.Muted);
        foreach (var a in ControlBindings.Actions)
        {
            var action = a;
            _keyValues[a] = Row(at, "RowKey" + a, ControlBindings.ActionName(a), Next(), () => Wait(action, pad: false), null).Value;
        }
        y -= 20;
        OverlayKit.Text(at, "CaptionPad", "GAMEPAD", new Vector2(0, Next() + 10), 900, 42, OverlayKit.Muted);
        foreach (var a in ControlBindings.PadActions)
        {
            var action = a;
            _padValues[a] = Row(at, "RowPad" + a, ControlBindings.ActionName(a), Next(), () => Wait(action, pad: true), null).Value;
        }
        y -= 20;
        Row(at, "RowReset", "Reset to defaults", Next(), ResetToDefaults, null);
        Row(at, "RowBack", "Back", Next(), Close, null);
        _message = OverlayKit.Text(at, "TextMessage", "", new Vector2(0, y - 10), 940, 34, OverlayKit.Ink);
        // Which build this is, for a player's report: a small line along the box's foot.
        OverlayKit.Text(at, "TextVersion", VersionText, new Vector2(0, -864), 900, 26, OverlayKit.Muted);
        ShowBindings();
    }

    private (Slider, Label) VolumeRow(Transform at, string name, float y, int value, Action<int> set)
    {
        Slider? slider = null;
        var row = Row(at, "Row" + name, name + " volume", y, null, step => slider!.Value += step * VolumeStep);
        var s = OverlayKit.Child(row.Back.Transform, name + "Slider", new Vector2(150, 0), new Vector2(330, 36)).AddComponent<Slider>();
        s.Min = 0;
        s.Max = 100;
        s.WholeNumbers = true;
        s.Value = value;
        slider = s;
        row.Value.GameObject.Transform.LocalPosition = new Vector3(390, 0, 0);
        row.Value.GetComponent<UiRect>()!.Size = new Vector2(140, 60);
        row.Value.Text = Percent(value);
        var label = row.Value;
        s.ValueChanged += v =>
        {
            var percent = (int)v;
            set(percent);
            label.Text = Percent(percent);
            _settings.Save();
        };
        return (s, label);
    }

    private (UiImage Back, Label Value) Row(Transform at, string name, string caption, float y, Action? choose, Action<int>? adjust)
    {
        var back = OverlayKit.Box(at, name, new Vector2(0, y), new Vector2(920, RowHeight - 10), new Color(40, 46, 88, 255), 16);
        back.Outline = new Color(70, 80, 130);
        back.OutlineWidth = 2;
        OverlayKit.Text(back.Transform, "Caption", caption, new Vector2(-200, 0), 460, 40, OverlayKit.Ink, TextAlign.Left);
        var value = OverlayKit.Text(back.Transform, "Value", "", new Vector2(250, 0), 360, 40, OverlayKit.Headline, TextAlign.Right);
        var row = new MenuRow { Back = back, Choose = choose, Adjust = adjust };
        if (choose is not null)
        {
            back.RaycastTarget = true;
            back.GameObject.AddComponent<Button>().Clicked += () =>
            {
                _focus!.Focus(_focus.Rows.Count == 0 ? 0 : IndexOf(row));
                choose();
            };
        }
        _focus!.Add(row);
        return (back, value);
    }

    private int IndexOf(MenuRow row)
    {
        for (var i = 0; i < _focus!.Rows.Count; i++)
            if (ReferenceEquals(_focus.Rows[i], row)) return i;
        return 0;
    }

    private void Wait(GameAction action, bool pad)
    {
        if (IsWaitingForInput) return;
        (pad ? _padValues : _keyValues)[action].Text = pad ? WaitingPadText : WaitingText;
        Say(pad ? $"Press a pad button for {ControlBindings.ActionName(action)} (Escape cancels)" : $"Press a key for {ControlBindings.ActionName(action)} (Escape cancels)");
        _prompt = BindingPrompt.Open(pad,
            key => Bound(_settings.Bindings.BindKey(action, key)),
            button => Bound(_settings.Bindings.BindPad(action, button)),
            () => EndWait("Nothing changed"));
    }

    private void Bound(BindResult result)
    {
        if (result.Accepted) _settings.Save();
        EndWait(result.Message);
    }

    protected override void Update()
    {
        // F11 and Alt+Enter still switch while the screen is open; the row follows.
        ShowFullScreen();
    }

    // The prompt was a layer of its own and took the key, so the menu beneath never saw it.
    private void EndWait(string message)
    {
        _prompt = null;
        ShowBindings();
        Say(message);
    }

    protected override void OnDestroy()
    {
        if (_prompt is { Exists: true } prompt) SceneObject.Destroy(prompt.GameObject);
    }

    private void ToggleFullScreen()
    {
        if (Engine.FullScreen is not { } fs)
        {
            Say("This window cannot go full screen");
            return;
        }
        fs.ToggleFullScreen();
        ShowFullScreen();
    }

    private void ShowFullScreen()
    {
        if (_fullScreenValue is null) return;
        var on = Engine.FullScreen?.IsFullScreen ?? false;
        _fullScreenValue.Text = Engine.FullScreen is null ? "-" : on ? "ON" : "OFF";
    }

    private void ResetToDefaults()
    {
        _settings.ResetToDefaults();
        if (_music is not null) _music.Value = PlayerSettings.DefaultVolume;
        if (_effects is not null) _effects.Value = PlayerSettings.DefaultVolume;
        if (_musicValue is not null) _musicValue.Text = Percent(_settings.MusicVolume);
        if (_effectsValue is not null) _effectsValue.Text = Percent(_settings.EffectsVolume);
        _settings.Save();
        ShowBindings();
        Say("Keys, pad and volumes are back to their defaults");
    }

    private void ShowBindings()
    {
        foreach (var (a, label) in _keyValues) label.Text = ControlBindings.KeyName(_settings.Bindings.KeyFor(a));
        foreach (var (a, label) in _padValues) label.Text = ControlBindings.PadName(_settings.Bindings.PadFor(a));
    }

    private void Say(string text)
    {
        if (_message is not null) _message.Text = text;
    }

    public void Close()
    {
        SoundManager.Instance.PlaySound(SoundEffects.Click);
        GetComponent<OverlayPanel>()?.Close();
    }

    private static string Percent(int v) => v.ToString(CultureInfo.InvariantCulture) + " %";
}
