using Pillfall.RealtimeDb.Data;

namespace Pillfall.RealtimeDb.Http;

/// <summary>
/// The answer to a PATCH: what was written, in request order, paths opened into objects and
/// nulls kept, as the hosted service echoes it.
/// </summary>
internal sealed class PatchEcho
{
    private readonly List<KeyValuePair<string, object?>> _members = [];

    public static PatchEcho From(IEnumerable<KeyValuePair<string[], Node?>> updates)
    {
        var echo = new PatchEcho();
        foreach (var (path, value) in updates)
        {
            var level = echo;
            for (var i = 0; i < path.Length - 1; i++)
            {
                var at = level._members.FindIndex(m => m.Key == path[i]);
                if (at < 0 || level._members[at].Value is not PatchEcho inner)
                {
                    inner = new PatchEcho();
                    level._members.Add(new(path[i], inner));
                }
                level = inner;
            }
            level._members.Add(new(path[^1], value));
        }
        return echo;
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
