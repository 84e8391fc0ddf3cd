using Pillfall.Engine.Storage;

namespace Pillfall.PrefsCrashProbe;

/// <summary>
/// Two whole sets of preferences, told apart by "generation". The payload is large so that a flush
/// takes long enough for a kill to land in the middle of writing it.
/// </summary>
public static class ProbeContents
{
    public const int PayloadLength = 256 * 1024;

    public static void Fill(PreferenceStore store, int generation)
    {
        store.SetInt("generation", generation);
        store.SetFloat("half", generation + 0.5f);
        store.SetString("payload", Payload(generation));
    }

    /// <summary>The generation the store holds whole, or null when it holds anything else.</summary>
    public static int? WholeGeneration(PreferenceStore store)
    {
        if (store.KindOf("generation") != PreferenceKind.Int) return null;
        var generation = store.GetInt("generation");
        var whole = store.GetFloat("half", float.NaN) == generation + 0.5f && store.GetString("payload") == Payload(generation);
        return whole ? generation : null;
    }

    private static string Payload(int generation) => new((char)('a' + generation % 26), PayloadLength);
}
