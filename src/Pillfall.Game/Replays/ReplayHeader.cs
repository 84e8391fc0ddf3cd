using Pillfall.Game.Board.Rules;

namespace Pillfall.Game.Replays;

/// <summary>
/// What a round was started from: enough to build the same <see cref="Round"/> anywhere. The clock's start and the
/// carried score and tick rate are the round's own starting values (a level after a win keeps the score).
/// </summary>
public sealed record ReplayHeader(
    string GameVersion,
    int RulesVersion,
    bool Practice,
    int Mode,
    int Level,
    int VirusLevel,
    Difficulty Difficulty,
    int Width,
    int Height,
    GameColor[] VirusColors,
    GameColor[] HalfColors,
    int Seed,
    float ClockStart,
    int StartScore,
    float TickRateMillis);
