using Pillfall.RealtimeDb.Data;

namespace Pillfall.RealtimeDb.Http;

/// <summary>
/// The answer to a PATCH: what was written, in request order, paths opened into objects and
/// nulls kept, as the hosted service echoes it.
/// </summary>
internal sealed class PatchEcho
{
    private readonly List<KeyValuePair<string, object?>> _members = [];
    // Where each key first stands among the members: an update of many paths under one key finds it at once.
    private readonly Dictionary<string, int> _firstAt = new(StringComparer.Ordinal);

    public static PatchEcho From(IEnumerable<KeyValuePair<string[], Node?>> updates)
    {
        var echo = new PatchEcho();
        foreach (var (path, value) in updates)
        {
            var level = echo;
            for (var i = 0; i < path.Length - 1; i++)
            {
                if (!level._firstAt.TryGetValue(path[i], out var at) || level._members[at].Value is not PatchEcho inner)
                {
                    inner = new PatchEcho();
                    level.Add(path[i], inner);
                }
                level = inner;
            }
            level.Add(path[^1], value);
        }
        return echo;
    }

    private void Add(string key, object? value)
    {
        _firstAt.TryAdd(key, _members.Count);
        _members.Add(new(key, value));
    }

    public void Write(JsonNodeWriter writer)
    {
        writer.StartObject();
        foreach (var (key, value) in _members)
        {
            writer.WriteKey(key);
            if (value is PatchEcho inner)
            {
                inner.Write(writer);
            }
            else
            {
                writer.WriteNode((Node?)value);
            }
        }
        writer.EndObject();
    }
}
