namespace Pillfall.Engine.Timing;

public enum RoutineStatus { Running, Done, Cancelled }
