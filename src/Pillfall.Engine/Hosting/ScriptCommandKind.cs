namespace Pillfall.Engine.Hosting;

public enum ScriptCommandKind { Wait, WaitFor, KeyDown, KeyUp, Tap, PointerDown, PointerUp, PointerMove, Click, Type, Resize, PadDown, PadUp, PadAxis, Screenshot, Dump, Quit }
