using Pillfall.RealtimeDb.Data;

namespace Pillfall.RealtimeDb.Http;

/// <summary>
/// The parts of a request target: the path before ".json" split into keys, and the query
/// parameters (the first of a repeated name counts). Read from the raw target, so "..", "%2F"
/// and the like are seen as sent, before any normalising.
/// </summary>
internal sealed class RestRequest
{
    private RestRequest(string rawPath, string[] keys, Dictionary<string, string> parameters)
    {
        RawPath = rawPath;
        Keys = keys;
        Parameters = parameters;
    }

    /// <summary>The path exactly as sent, still encoded: "/Leaderboard/x.json".</summary>
    public string RawPath { get; }

    public string[] Keys { get; }

    public Dictionary<string, string> Parameters { get; }

    /// <summary>
    /// Whether the path ends in ".json" as sent. An encoded dot ("y%2Ejson") is part of a key, not the
    /// ending: read decoded, it would make the keys before it vanish and the request reach the root.
    /// </summary>
    public bool IsJson => RawPath.EndsWith(".json", StringComparison.Ordinal);

    public static RestRequest Parse(string rawTarget)
    {
        var target = rawTarget;
        // An absolute-form target carries the scheme and host before the path.
        if (!target.StartsWith('/') && target.IndexOf("://", StringComparison.Ordinal) is var scheme and >= 0)
        {
            var slash = target.IndexOf('/', scheme + 3);
            target = slash < 0 ? "/" : target[slash..];
        }
        var question = target.IndexOf('?');
        var rawPath = question < 0 ? target : target[..question];
        var rawQuery = question < 0 ? "" : target[(question + 1)..];
        PercentDecoder.Check(rawPath);
        var parameters = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var pair in rawQuery.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var equals = pair.IndexOf('=');
            var name = PercentDecoder.Decode(equals < 0 ? pair : pair.AsSpan(0, equals), plusIsSpace: true);
            var value = equals < 0 ? "" : PercentDecoder.Decode(pair.AsSpan(equals + 1), plusIsSpace: true);
            parameters.TryAdd(name, value);
        }
        var keys = Array.Empty<string>();
        if (rawPath.EndsWith(".json", StringComparison.Ordinal))
        {
            var segments = rawPath[..^".json".Length].Split('/', StringSplitOptions.RemoveEmptyEntries);
            keys = new string[segments.Length];
            for (var i = 0; i < segments.Length; i++)
            {
                var key = PercentDecoder.Decode(segments[i], plusIsSpace: false);
                // An encoded slash would reach another path than the one the URL shows; it is
                // refused like any other character a key may not hold.
                if (!DataPath.IsValidKey(key))
                {
                    throw RestException.Bad(ErrorTexts.InvalidPath);
                }
                keys[i] = key;
            }
        }
        return new RestRequest(rawPath, keys, parameters);
    }
}
