using Pillfall.Engine.Hosting;

namespace Pillfall.Engine.Graphics;

public static class Screen
{
    public static int Width => EngineContext.Current.Screen.Width;
    public static int Height => EngineContext.Current.Screen.Height;
}
