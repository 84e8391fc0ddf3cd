namespace Pillfall.Game.Replays;

/// <summary>One run of a recording: a step's input bits and moves before it (<see cref="RoundRecording"/>), repeated <see cref="Run"/> times.</summary>
public readonly record struct ReplayEntry(uint Value, int Run);
