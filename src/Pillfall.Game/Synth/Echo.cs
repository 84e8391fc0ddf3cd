namespace Pillfall.Game.Synth;

/// <summary>
/// A feedback delay fed by each track's echo send. Repeats pass through a low-pass at <see cref="DampingHz"/>,
/// so each one is darker than the last, like a tape echo.
/// </summary>
public readonly record struct Echo(float DelaySteps, float Feedback, float Level, float DampingHz = 3000f);
