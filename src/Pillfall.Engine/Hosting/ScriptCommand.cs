using Pillfall.Engine.Input;

namespace Pillfall.Engine.Hosting;

public sealed record ScriptCommand(int Line, ScriptCommandKind Kind, int Frames = 0, Key Key = Key.None, PadButton Button = PadButton.None, PadAxis Axis = PadAxis.LeftX, float X = 0, float Y = 0, string Argument = "");
