namespace Pillfall.Engine.Input;

/// <summary>A device or a script. Adds to an emptied snapshot the state at the start of this frame and what happened since the last.</summary>
public interface IInputSource
{
    void Poll(InputSnapshot into);
}
