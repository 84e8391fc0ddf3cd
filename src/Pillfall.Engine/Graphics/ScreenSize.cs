using Pillfall.Engine.Hosting;

namespace Pillfall.Engine.Graphics;

/// <summary>The window's drawable size in pixels; hosts update it, and listeners hear of changes.</summary>
public sealed class ScreenSize
{
    public int Width { get; private set; } = WindowSettings.DefaultWidth;
    public int Height { get; private set; } = WindowSettings.DefaultHeight;
    public event Action<int, int>? Resized;

    public void Set(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Resized?.Invoke(width, height);
    }
}
