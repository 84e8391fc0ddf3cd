using Pillfall.Engine.Scenes;

namespace Pillfall.Game.Overlays;

/// <summary>Opens the help at the start of a player's very first game (time stands still until it is closed).</summary>
public sealed class FirstGameHelp : Component
{
    protected override void Start()
    {
        if (HelpPanel.WantedOnFirstGame(Engine)) HelpPanel.Show(Engine);
    }
}
