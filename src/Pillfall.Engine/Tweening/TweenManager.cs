namespace Pillfall.Engine.Tweening;

/// <summary>Advances every running tween once per frame on game time, in the order they were made.</summary>
public sealed class TweenManager
{
    private readonly List<Tween> _tweens = new();
    private readonly List<Tween> _snapshot = new();

    public int Count => _tweens.Count;

    internal void Add(Tween tween) => _tweens.Add(tween);

    /// <summary>Ends the tweens owned by a component that was disabled or destroyed.</summary>
    internal void StopOwnedBy(Scenes.Component owner)
    {
        foreach (var t in _tweens)
            if (ReferenceEquals(t.Owner, owner)) t.Kill();
    }

    internal void Run(float gameDelta)
    {
        _snapshot.Clear();
        _snapshot.AddRange(_tweens);
        foreach (var t in _snapshot) t.Advance(gameDelta);
        _tweens.RemoveAll(static t => !t.IsRunning);
    }
}
