using System.Numerics;
using Pillfall.Engine.Input;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;
using Pillfall.Game.Online;
using Pillfall.Game.PhoneServices;
using static Pillfall.Game.PhoneServices.Social.OverlayKit;

namespace Pillfall.Game.PhoneServices.Social;

/// <summary>
/// The local profile's sign-in: the player types a display name and presses SIGN IN (or Enter); CANCEL
/// or Escape gives up. It answers exactly once, also when its scene goes while it is open.
/// </summary>
public sealed class SignInPanel : Component
{
    public const string Title = "SIGN IN";
    public const string Prompt = "Your name on the leaderboards";
    public const string Placeholder = "Type your name";

    public TextField? field;
    public Button? buttonSignIn;
    public Button? buttonCancel;
    private Action<string?>? _answer;

    /// <summary>Opens the panel in the active scene; the answer is the cleaned name, or null when cancelled.</summary>
    public static SignInPanel Open(Action<string?> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        var root = Layer("SignInPanel", new Pillfall.Engine.Graphics.Color(0, 0, 0, 160), holdsTime: false);
        var box = Box(root.Transform, "Box", Vector2.Zero, new Vector2(900, 640), BoxFill, 36);
        box.Outline = BoxEdge;
        box.OutlineWidth = 5;
        Text(box.Transform, "Title", Title, new Vector2(0, 230), 800, 70, Headline);
        Text(box.Transform, "Prompt", Prompt, new Vector2(0, 120), 800, 44, Muted);
        var fieldObj = Child(box.Transform, "NameField", new Vector2(0, 10), new Vector2(760, 110));
        var field = fieldObj.AddComponent<TextField>();
        field.FontSize = 52;
        field.MaxLength = PlayerName.MaxLength;
        field.Placeholder = Placeholder;
        var signIn = MakeButton(box.Transform, "ButtonSignIn", "SIGN IN", new Vector2(190, -190), new Vector2(330, 120), Go);
        var cancel = MakeButton(box.Transform, "ButtonCancel", "CANCEL", new Vector2(-190, -190), new Vector2(330, 120), Leave);
        var panel = root.AddComponent<SignInPanel>();
        panel.field = field;
        panel.buttonSignIn = signIn;
        panel.buttonCancel = cancel;
        panel._answer = answer;
        signIn.Clicked += panel.Submit;
        cancel.Clicked += panel.Cancel;
        field.Submitted += _ => panel.Submit();
        field.Focus();
        return panel;
    }

    public void Submit()
    {
        var name = PlayerName.Clean(field?.Text);
        if (name.Length == 0)
        {
            field?.Focus();
            return;
        }
        Answer(name);
    }

    public void Cancel() => Answer(null);

    protected override void Update()
    {
        // The field takes Escape to leave itself; a second Escape, or one while it is not focused, cancels.
        if (Engine.Input.GetKeyDown(Key.Escape) && field is { IsFocused: false }) Cancel();
    }

    protected override void OnDestroy()
    {
        var answer = _answer;
        _answer = null;
        answer?.Invoke(null);
    }

    private void Answer(string? name)
    {
        var answer = _answer;
        if (answer is null) return;
        _answer = null;
        SceneObject.Destroy(GameObject);
        answer(name);
    }
}
