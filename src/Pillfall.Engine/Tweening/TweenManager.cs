namespace Pillfall.Engine.Tweening;

public sealed class TweenManager
{
    private readonly List<Tween> _tweens = new();
    private readonly List<Tween> _snapshot = new();

    public int Count => _tweens.Count;

    internal void Add(Tween tween) => _tweens.Add(tween);

    internal void Run(float gameDelta)
    {
        _snapshot.Clear();
        _snapshot.AddRange(_tweens);
        foreach (var t in _snapshot) t.Advance(gameDelta);
        _tweens.RemoveAll(static t => !t.IsRunning);
    }
}
