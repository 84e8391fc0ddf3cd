namespace Pillfall.Engine.Platform;

/// <summary>Quitting: the game asks, the host ends the loop after the frame and raises <see cref="Quitting"/> once.</summary>
public sealed class AppLifetime
{
    private bool _raised;
    private volatile bool _quitRequested;

    public bool QuitRequested => _quitRequested;
    public event Action? Quitting;

    /// <summary>May be called from any thread (a signal's, say): the loop sees it at its next frame.</summary>
    public void Quit() => _quitRequested = true;

    internal void RaiseQuitting()
    {
        if (_raised) return;
        _raised = true;
        Quitting?.Invoke();
    }
}
