namespace Pillfall.Engine.Input;

/// <summary>The left stick's axes, from -1 to 1; x grows to the right, y grows downwards (towards the player).</summary>
public enum PadAxis
{
    LeftX,
    LeftY,
}
