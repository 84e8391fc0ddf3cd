using Pillfall.Engine.Input;
using Pillfall.Engine.Scenes;

namespace Pillfall.Engine.Tests.Support;

/// <summary>Counts the frames a key goes down and is held, the way game code reads keys.</summary>
public sealed class KeyWatcher : Component
{
    private readonly Key _key;
    private readonly Action? _onDown;

    public KeyWatcher(Key key, Action? onDown = null)
    {
        _key = key;
        _onDown = onDown;
    }

    public int Downs { get; private set; }
    public int Ups { get; private set; }
    public int HeldFrames { get; private set; }

    protected override void Update()
    {
        if (Keyboard.GetKeyDown(_key))
        {
            Downs++;
            _onDown?.Invoke();
        }
        if (Keyboard.GetKeyUp(_key)) Ups++;
        if (Keyboard.GetKey(_key)) HeldFrames++;
    }
}
