namespace Pillfall.Engine.Timing;

/// <summary>Running, or how it ended: its body finished, it was stopped (or its owner went), or its body threw.</summary>
public enum RoutineStatus { Running, Done, Cancelled, Failed }
