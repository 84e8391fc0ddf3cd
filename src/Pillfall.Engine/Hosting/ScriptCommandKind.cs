namespace Pillfall.Engine.Hosting;

public enum ScriptCommandKind { Wait, WaitFor, KeyDown, KeyUp, Tap, PointerDown, PointerUp, PointerMove, Click, Type, Resize, Screenshot, Dump, Quit }
