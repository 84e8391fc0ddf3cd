namespace Pillfall.Engine.Hosting;

public enum ScriptCommandKind { Wait, KeyDown, KeyUp, Tap, PointerDown, PointerUp, PointerMove, Click, Type, Resize, Screenshot, Dump, Quit }
