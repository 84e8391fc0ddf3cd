using Raylib_cs;

namespace Pillfall.Desktop.Graphics;

/// <summary>
/// Saves what the window's buffer holds as the window shows it: a multisampled window's buffer is resolved first
/// (into a buffer kept for that, <see cref="KeptFrame.CreateResolving"/>), as showing it does, where a plain read
/// would give each pixel's first sample and lose the smoothed edges.
/// </summary>
internal sealed class ScreenshotWriter(Action<string> log) : IDisposable
{
    private KeptFrame? _resolver;
    private bool _resolverTried;

    /// <summary>Saves the window's buffer to this file (its folder made first); false when it could not be written.</summary>
    public bool Save(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        // Draws are batched until the frame is presented; flush them so the read sees the whole frame.
        Rlgl.DrawRenderBatchActive();
        if (!_resolverTried)
        {
            _resolverTried = true;
            _resolver = KeptFrame.CreateResolving(out var why);
            if (why is not null) log("Screenshots are read unresolved: " + why);
            else if (_resolver!.WindowSamples == 0)
            {
                _resolver.Dispose();
                _resolver = null;
            }
        }
        if (_resolver is not null && !_resolver.ResolveWindow(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()))
        {
            log("Screenshots are read unresolved: the driver refused to resolve the window");
            _resolver.DrawToWindow();
            _resolver.Dispose();
            _resolver = null;
        }
        var img = Raylib.LoadImageFromScreen();
        _resolver?.DrawToWindow();
        try
        {
            return Raylib.ExportImage(img, path);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    public void Dispose()
    {
        _resolver?.Dispose();
        _resolver = null;
    }
}
