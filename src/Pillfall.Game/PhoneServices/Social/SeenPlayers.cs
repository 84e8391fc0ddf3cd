using Pillfall.Engine.Hosting;
using Pillfall.Game.PhoneServices;

namespace Pillfall.Game.PhoneServices.Social;

/// <summary>Players the leaderboard has shown in this run, by id: the local profile may invite them.</summary>
public static class SeenPlayers
{
    private sealed class Seen
    {
        public readonly Dictionary<string, string> ById = new(StringComparer.Ordinal);
    }

    private static Seen State => EngineContext.Current.Local<Seen>();

    public static void Note(string? id, string? name)
    {
        if (!GraphPaths.IsWellFormedId(id)) return;
        State.ById[id!] = name ?? "";
    }

    public static IReadOnlyDictionary<string, string> All => State.ById;
}
