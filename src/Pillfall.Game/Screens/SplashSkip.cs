using Pillfall.Engine.Scenes;

namespace Pillfall.Game.Screens;

/// <summary>
/// The splash's picture over the home screen gives way at the player's first key, click or pad button: the fade
/// ends at once and the press is taken, so the home screen under it does not also act on it (Enter does not
/// press the focused button). Built before the home screen's own readers, so it reads each frame's input first.
/// </summary>
public sealed class SplashSkip : Component
{
    public FadeManager? fade;

    protected override void Update()
    {
        if (fade is null || !fade.IsFading)
        {
            Enabled = false;
            return;
        }
        var input = Engine.Input;
        if (!input.AnyPressedThisFrame) return;
        input.TakePresses();
        fade.Finish();
        Enabled = false;
    }
}
