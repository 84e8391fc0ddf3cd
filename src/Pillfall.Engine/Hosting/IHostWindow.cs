namespace Pillfall.Engine.Hosting;

/// <summary>What a script asks of the window beyond input: pictures and size.</summary>
public interface IHostWindow
{
    /// <summary>
    /// Saves the frame the script has reached as a PNG (what the last frame drew, before anything the script
    /// does next), or says why it cannot.
    /// </summary>
    void Screenshot(string path);

    void Resize(int width, int height);
}
