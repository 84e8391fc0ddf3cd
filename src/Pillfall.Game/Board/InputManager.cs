using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;
using Pillfall.Game.Board.Rules;
using Pillfall.Game.Sound;

namespace Pillfall.Game.Board;

/// <summary>
/// The on-screen controls' handlers: each forwards to the active pill's command and adds the control
/// sound, and does nothing at all while there is no active pill.
/// </summary>
public sealed class InputManager : Component
{
    public PressedButton? buttonLeft;
    public PressedButton? buttonDown;
    public PressedButton? buttonRight;
    public Button? buttonClockwise;
    public GameManager? gameManager;

    protected override void Awake() => gameManager = Engine.Scenes.FindObjectOfType<GameManager>();

    private PillHolder? ActivePill
    {
        get
        {
            // The scene may make the board after this object, so look again when it was not there yet.
            if (gameManager is not { Exists: true }) gameManager = Engine.Scenes.FindObjectOfType<GameManager>();
            return gameManager?.GetActivePillHolder();
        }
    }

    public void OnLeftPressed() => ActivePill?.LeftPressed();

    public void OnLeftReleased() => ReleaseSideways();

    public void OnRightClicked() => ActivePill?.RightPressed();

    public void OnRightReleased() => ReleaseSideways();

    public void OnDownClicked() => ActivePill?.DownPressed();

    public void OnDownReleased()
    {
        if (ActivePill is null) return;
        SoundManager.Instance.PlaySound(SoundEffects.MoveBrick);
    }

    public void OnClockwiseClicked()
    {
        if (ActivePill is not { } pill) return;
        SoundManager.Instance.PlaySound(SoundEffects.Rotate);
        pill.RotateClockwise();
    }

    public void OnCounterClockwiseClicked()
    {
        if (ActivePill is not { } pill) return;
        SoundManager.Instance.PlaySound(SoundEffects.Rotate);
        pill.RotateCounterClockwise();
    }

    private void ReleaseSideways()
    {
        if (ActivePill is not { } pill) return;
        SoundManager.Instance.PlaySound(SoundEffects.MoveBrick);
        pill.DirectionInputReleased();
    }
}
