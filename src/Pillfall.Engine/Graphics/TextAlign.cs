namespace Pillfall.Engine.Graphics;

public enum TextAlign { Left, Center, Right }
