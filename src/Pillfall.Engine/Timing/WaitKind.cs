namespace Pillfall.Engine.Timing;

public enum WaitKind { NextFrame, Seconds, Frames, Request, Until, Routine, Body }
