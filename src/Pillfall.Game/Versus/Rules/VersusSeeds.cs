namespace Pillfall.Game.Versus.Rules;

/// <summary>
/// The generators' seeds of one round of a match, all from the match's seed: one for the virus layout and one for
/// the pills (the same for both bottles), one per bottle for the columns its sent halves drop into.
/// </summary>
public readonly record struct VersusSeeds(int Layout, int Pills, int FirstColumns, int SecondColumns)
{
    public static VersusSeeds For(int matchSeed, int roundIndex)
    {
        var s = Mix((uint)matchSeed, (uint)roundIndex);
        return new VersusSeeds(Mix(s, 1), Mix(s, 2), Mix(s, 3), Mix(s, 4));
    }

    // A fixed integer mix, so every machine and run draws the same seeds.
    private static int Mix(uint a, uint b) => (int)(MixBits(a * 0x9E3779B1u + b * 0x85EBCA77u) & 0x7FFFFFFF);

    private static int Mix(int a, uint b) => Mix((uint)a, b);

    private static uint MixBits(uint x)
    {
        x ^= x >> 16;
        x *= 0x7FEB352Du;
        x ^= x >> 15;
        x *= 0x846CA68Bu;
        x ^= x >> 16;
        return x;
    }
}
