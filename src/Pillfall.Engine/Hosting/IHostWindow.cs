namespace Pillfall.Engine.Hosting;

/// <summary>What a script asks of the window beyond input: pictures and size.</summary>
public interface IHostWindow
{
    /// <summary>Saves the frame being drawn as a PNG, or says why it cannot.</summary>
    void RequestScreenshot(string path);

    void Resize(int width, int height);
}
