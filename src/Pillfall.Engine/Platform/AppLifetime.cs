namespace Pillfall.Engine.Platform;

/// <summary>Quitting: the game asks, the host ends the loop after the frame and raises <see cref="Quitting"/> once.</summary>
public sealed class AppLifetime
{
    private bool _raised;

    public bool QuitRequested { get; private set; }
    public event Action? Quitting;

    public void Quit() => QuitRequested = true;

    internal void RaiseQuitting()
    {
        if (_raised) return;
        _raised = true;
        Quitting?.Invoke();
    }
}
