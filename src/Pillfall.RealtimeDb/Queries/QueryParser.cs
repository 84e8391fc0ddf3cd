using System.Globalization;
using System.Text;
using System.Text.Json;
using Pillfall.RealtimeDb.Data;
using Pillfall.RealtimeDb.Http;

namespace Pillfall.RealtimeDb.Queries;

/// <summary>Reads orderBy, the bounds and the limits of a request, refusing them as the hosted service does.</summary>
internal static class QueryParser
{
    /// <summary>
    /// The bound parameters: which end each sets and whether it includes its value. equalTo is both an
    /// inclusive start and an inclusive end; it never comes with the others.
    /// </summary>
    private static readonly (string Name, bool IsStart, bool Inclusive)[] Bounds =
    [
        ("equalTo", true, true),
        ("equalTo", false, true),
        ("startAt", true, true),
        ("startAfter", true, false),
        ("endAt", false, true),
        ("endBefore", false, false),
    ];

    private static readonly string[] FilterNames =
        ["limitToFirst", "limitToLast", "startAt", "startAfter", "endAt", "endBefore", "equalTo"];

    public static bool HasQueryParameters(IReadOnlyDictionary<string, string> parameters) =>
        parameters.ContainsKey("orderBy") || FilterNames.Any(parameters.ContainsKey);

    public static QueryRequest? Parse(IReadOnlyDictionary<string, string> parameters)
    {
        if (!parameters.TryGetValue("orderBy", out var orderBy))
        {
            if (FilterNames.Any(parameters.ContainsKey))
            {
                throw RestException.Bad(ErrorTexts.OrderByMissing);
            }
            return null;
        }
        var (order, childPath) = ParseOrderBy(orderBy);

        bool Has(string name) => parameters.ContainsKey(name);
        if (Has("startAt") && Has("startAfter"))
        {
            throw RestException.Bad(ErrorTexts.BothStarts);
        }
        if (Has("endAt") && Has("endBefore"))
        {
            throw RestException.Bad(ErrorTexts.BothEnds);
        }
        if (Has("equalTo") && (Has("startAt") || Has("startAfter") || Has("endAt") || Has("endBefore")))
        {
            throw RestException.Bad(ErrorTexts.EqualToWithRange);
        }
        var first = ParseLimit(parameters, "limitToFirst");
        var last = ParseLimit(parameters, "limitToLast");
        if (first > 0 && last > 0)
        {
            throw RestException.Bad(ErrorTexts.BothLimits);
        }

        IndexEntry? start = null;
        IndexEntry? end = null;
        bool startInclusive = true, endInclusive = true;
        foreach (var (name, isStart, inclusive) in Bounds)
        {
            if (!parameters.TryGetValue(name, out var text))
            {
                continue;
            }
            var (value, key) = ParseBound(order, text);
            // Without a key, a bound stands before or after every child of its value: before for an
            // inclusive start or an exclusive end, after for the others.
            var entry = key is not null ? new IndexEntry(value, key)
                : isStart == inclusive ? IndexEntry.Before(value) : IndexEntry.After(value);
            if (isStart)
            {
                start = entry;
                startInclusive = inclusive;
            }
            else
            {
                end = entry;
                endInclusive = inclusive;
            }
        }
        if (order == OrderKind.Key)
        {
            // By key the bound is the key itself.
            start = start is { } s ? new IndexEntry(null, ((LeafNode)s.Value!).Text) : null;
            end = end is { } e ? new IndexEntry(null, ((LeafNode)e.Value!).Text) : null;
        }
        return new QueryRequest(order, childPath, start, startInclusive, end, endInclusive,
            Math.Max(first, last), last > 0);
    }

    private static (OrderKind, string[]) ParseOrderBy(string text)
    {
        if (ParseJson(text) is not (JsonTokenType.String, LeafNode { Text: { } name }, null))
        {
            throw RestException.Bad(ErrorTexts.OrderByInvalid);
        }
        switch (name)
        {
            case "$key":
                return (OrderKind.Key, []);
            case "$value":
                return (OrderKind.Value, []);
            case "$priority":
            case ".priority":
                return (OrderKind.Priority, []);
        }
        var keys = name.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (!keys.All(DataPath.IsValidKey))
        {
            throw RestException.Bad(ErrorTexts.OrderByInvalid);
        }
        return (OrderKind.Child, keys);
    }

    private static int ParseLimit(IReadOnlyDictionary<string, string> parameters, string name)
    {
        if (!parameters.TryGetValue(name, out var text))
        {
            return 0;
        }
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var limit))
        {
            throw RestException.Bad(ErrorTexts.MustBeInteger(name));
        }
        if (limit <= 0)
        {
            throw RestException.Bad(ErrorTexts.MustBePositive(name));
        }
        return (int)Math.Min(limit, int.MaxValue);
    }

    /// <summary>A bound: a JSON primitive, optionally followed by a comma and the key to start or stop at.</summary>
    private static (Node? Value, string? Key) ParseBound(OrderKind order, string text)
    {
        var parsed = ParseJson(text);
        if (order == OrderKind.Key)
        {
            return parsed switch
            {
                null => throw RestException.Bad(ErrorTexts.KeyNotKeyName),
                (_, _, not null) => throw RestException.Bad(ErrorTexts.KeyTooManyParameters),
                (JsonTokenType.String, var value, null) => (value, null),
                _ => throw RestException.Bad(ErrorTexts.KeyNotString),
            };
        }
        if (parsed is not ({ } token, var node, var key)
            || token is JsonTokenType.StartObject or JsonTokenType.StartArray)
        {
            throw RestException.Bad(ErrorTexts.NotPrimitive);
        }
        return (node, key);
    }

    /// <summary>
    /// One JSON value and an optional ",\"key\"" after it; null when the text is not that.
    /// </summary>
    private static (JsonTokenType Token, Node? Value, string? Key)? ParseJson(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        try
        {
            var reader = new Utf8JsonReader(bytes);
            if (!reader.Read())
            {
                return null;
            }
            var token = reader.TokenType;
            Node? value = token switch
            {
                JsonTokenType.String => LeafNode.Of(reader.GetString()!),
                JsonTokenType.Number => reader.TryGetInt64(out var integer) && !reader.ValueSpan.ContainsAny("eE."u8)
                    ? LeafNode.Of(integer)
                    : LeafNode.Of(reader.GetDouble()),
                JsonTokenType.True => LeafNode.True,
                JsonTokenType.False => LeafNode.False,
                JsonTokenType.Null => null,
                _ => null,
            };
            if (token is JsonTokenType.StartObject or JsonTokenType.StartArray)
            {
                return (token, null, null);
            }
            var rest = bytes.AsSpan((int)reader.BytesConsumed).TrimStart(" \t\r\n"u8);
            if (rest.IsEmpty)
            {
                return (token, value, null);
            }
            if (rest[0] != (byte)',')
            {
                return null;
            }
            var keyReader = new Utf8JsonReader(rest[1..]);
            if (!keyReader.Read() || keyReader.TokenType != JsonTokenType.String)
            {
                return null;
            }
            var key = keyReader.GetString()!;
            if (keyReader.Read())
            {
                return null;
            }
            return (token, value, key);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }
}
