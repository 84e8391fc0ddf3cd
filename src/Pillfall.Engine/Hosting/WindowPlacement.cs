namespace Pillfall.Engine.Hosting;

/// <summary>Where the window was when the game last closed: its windowed size and place, and whether it was full screen.</summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen);
