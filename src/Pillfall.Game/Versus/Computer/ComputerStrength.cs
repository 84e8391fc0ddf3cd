namespace Pillfall.Game.Versus.Computer;

/// <summary>How well the computer plays: how fast its hands are and how carefully it picks a place.</summary>
public enum ComputerStrength
{
    Easy,
    Normal,
    Hard,
}
