namespace Pillfall.Game.Versus.Computer;

/// <summary>
/// What a strength means: frames between two of its moves (it presses as a player does, never faster than the
/// controls repeat), how much random doubt it adds to each place's score, and whether it looks at what it sends
/// and what it buries; whether it holds Down once the pill is over its place or waits for the ticks.
/// </summary>
public readonly record struct ComputerProfile(int FramesPerMove, float Doubt, bool Attacks, bool MindsBuried, bool HoldsDown)
{
    public static ComputerProfile For(ComputerStrength strength) => strength switch
    {
        ComputerStrength.Easy => new ComputerProfile(FramesPerMove: 12, Doubt: 600, Attacks: false, MindsBuried: false, HoldsDown: false),
        ComputerStrength.Normal => new ComputerProfile(FramesPerMove: 6, Doubt: 120, Attacks: true, MindsBuried: true, HoldsDown: true),
        _ => new ComputerProfile(FramesPerMove: 2, Doubt: 0, Attacks: true, MindsBuried: true, HoldsDown: true),
    };
}
