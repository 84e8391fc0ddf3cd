using Pillfall.Engine.Input;
using Pillfall.Engine.Scenes;

namespace Pillfall.Game.Screens;

/// <summary>
/// The home screen's keys: 1, 2 and 3 pick a mode, M and S flip the music and sound switches, and Escape
/// goes back one step (the leaderboard, then the mode panel, then the question whether to leave the game).
/// While a message dialog is open every key belongs to it.
/// </summary>
public sealed class HomeKeys : Component
{
    public HomeManager? home;
    public PanelMode? panel;

    protected override void Update()
    {
        // A dialog or an overlay open over the home screen has the keys: the engine mutes them here.
        if (home is null) return;
        var input = Engine.Input;
        if (input.GetKeyDown(Key.Escape)) Back();
        else if (input.GetKeyDown(Key.D1)) home.onPlayEaseClick();
        else if (input.GetKeyDown(Key.D2)) home.OnPlayHardClick();
        else if (input.GetKeyDown(Key.D3)) home.OnPlayHardestClick();
        else if (input.GetKeyDown(Key.M)) home.OnMusicClick();
        else if (input.GetKeyDown(Key.S)) home.onSoundClick();
    }

    private void Back()
    {
        if (panel is not null && panel.IsLeaderOpen) panel.CloseLeader();
        else if (panel is not null && panel.GameObject.ActiveInHierarchy) panel.HomeClick();
        else home!.onExitClick();
    }
}
