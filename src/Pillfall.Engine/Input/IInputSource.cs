namespace Pillfall.Engine.Input;

/// <summary>A device or a script. Fills the snapshot with the state at the start of this frame.</summary>
public interface IInputSource
{
    void Poll(InputSnapshot into);
}
