using Pillfall.Engine.Graphics;
using Pillfall.Engine.Input;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;
using Pillfall.Game.PhoneServices.Social;

namespace Pillfall.Game.Overlays;

/// <summary>
/// A settings row waiting for its key or pad button: a layer of its own over the settings, so the key it takes
/// (F1 and Escape included) goes nowhere else. Escape, the pad's Back or a click anywhere cancels.
/// </summary>
public sealed class BindingPrompt : Component
{
    public const string RootName = "BindingPrompt";

    // Looked through every frame while the prompt waits, so made once.
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private static readonly PadButton[] AllPadButtons = Enum.GetValues<PadButton>();

    private bool _pad;
    private Action<Key>? _onKey;
    private Action<PadButton>? _onPad;
    private Action? _onCancel;

    public bool Pad => _pad;

    public static BindingPrompt Open(bool pad, Action<Key> onKey, Action<PadButton> onPad, Action onCancel)
    {
        var root = OverlayKit.Layer(RootName, Color.Clear, holdsTime: true);
        root.GetComponent<OverlayLayer>()!.AllowsShortcuts = false;
        var prompt = root.AddComponent<BindingPrompt>();
        prompt._pad = pad;
        prompt._onKey = onKey;
        prompt._onPad = onPad;
        prompt._onCancel = onCancel;
        // The clear shade over the settings takes the click that gives up.
        root.Transform.Children[0].GameObject.AddComponent<Button>().Clicked += prompt.Cancel;
        return prompt;
    }

    public void Cancel() => Finish(() => _onCancel?.Invoke());

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.GetKeyDown(Key.Escape) || (_pad && input.GetPadButtonDown(PadButton.Back)))
        {
            Cancel();
            return;
        }
        if (_pad)
        {
            foreach (var b in AllPadButtons)
                if (b != PadButton.None && input.GetPadButtonDown(b))
                {
                    Finish(() => _onPad?.Invoke(b));
                    return;
                }
        }
        else
        {
            foreach (var k in AllKeys)
                if (k != Key.None && input.GetKeyDown(k))
                {
                    Finish(() => _onKey?.Invoke(k));
                    return;
                }
        }
    }

    private void Finish(Action answer)
    {
        if (!Exists) return;
        SceneObject.Destroy(GameObject);
        answer();
    }
}
