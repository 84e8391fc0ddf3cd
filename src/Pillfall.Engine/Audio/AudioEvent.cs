namespace Pillfall.Engine.Audio;

public readonly record struct AudioEvent(string Action, string Clip);
