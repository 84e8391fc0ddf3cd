namespace Pillfall.Game.Synth;

/// <summary>
/// A note on the step grid: starts at <see cref="Step"/>, holds for <see cref="Steps"/> steps, then releases.
/// <see cref="Pitch"/> is a MIDI note number (69 is A 440 Hz). <see cref="Slide"/> glides the pitch by that many
/// semitones over the held part.
/// </summary>
public readonly record struct Note(int Step, int Steps, float Pitch, float Velocity = 1f, float Slide = 0f);
