using System.Globalization;
using System.Text;
using System.Text.Json;
using Pillfall.RealtimeDb.Http;

namespace Pillfall.RealtimeDb.Data;

/// <summary>
/// Reads a request body into a tree, refusing what the hosted service refuses: bad JSON, bad
/// keys, and data that would reach deeper than 32 keys or a path longer than 768 bytes.
/// Arrays become objects keyed "0", "1", ...; nulls and empty objects vanish. A request body is also held to
/// <see cref="BodyLimits"/>: what it may become in memory, whatever its bytes.
/// </summary>
internal ref struct JsonNodeReader
{
    private static readonly JsonReaderOptions Options = new() { MaxDepth = 256 };

    private readonly ReadOnlySpan<byte> _json;
    private readonly bool _patch;
    private readonly BodyLimits _limits;
    private Utf8JsonReader _reader;
    private int _values;

    private JsonNodeReader(ReadOnlySpan<byte> json, bool patch, BodyLimits limits)
    {
        _json = json;
        _patch = patch;
        _limits = limits;
        _reader = new Utf8JsonReader(json, Options);
    }

    /// <summary>A whole value written at <paramref name="location"/>, with no limit but the protocol's.</summary>
    public static Node? ReadValue(ReadOnlySpan<byte> json, ReadOnlySpan<string> location) => ReadValue(json, location, BodyLimits.None);

    /// <summary>A whole value written at <paramref name="location"/>.</summary>
    public static Node? ReadValue(ReadOnlySpan<byte> json, ReadOnlySpan<string> location, BodyLimits limits)
    {
        var parser = new JsonNodeReader(json, patch: false, limits);
        try
        {
            parser.Next();
            var node = parser.Value(location.Length, DataPath.ByteLength(location));
            parser.End();
            return node;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            throw RestException.Bad(ErrorTexts.InvalidData);
        }
    }

    /// <summary>
    /// The body of a PATCH: an object of relative paths and the values to put there, in request order. A path
    /// named twice keeps its last value, in the last one's place; paths that overlap (one on the way to another)
    /// are refused.
    /// </summary>
    public static List<KeyValuePair<string[], Node?>> ReadUpdate(ReadOnlySpan<byte> json, ReadOnlySpan<string> location, BodyLimits limits)
    {
        var parser = new JsonNodeReader(json, patch: true, limits);
        try
        {
            parser.Next();
            if (parser._reader.TokenType != JsonTokenType.StartObject)
            {
                throw RestException.Bad(ErrorTexts.InvalidPatch);
            }
            // In order of arrival; a path named again leaves a gap where it stood.
            var updates = new List<KeyValuePair<string[], Node?>?>();
            var paths = new UpdatePaths();
            var gaps = 0;
            while (parser.Next() == JsonTokenType.PropertyName)
            {
                if (updates.Count >= limits.MaxPaths)
                {
                    throw RestException.Bad(ErrorTexts.TooManyPaths(limits.MaxPaths));
                }
                var keys = parser._reader.GetString()!.Split('/', StringSplitOptions.RemoveEmptyEntries);
                if (keys.Length == 0 || !keys.All(DataPath.IsValidKey))
                {
                    throw RestException.Bad(ErrorTexts.InvalidPatch);
                }
                string[] full = [.. location, .. keys];
                if (full.Length > DataPath.MaxDepth || DataPath.ByteLength(full) > DataPath.MaxPathBytes)
                {
                    throw RestException.Bad(ErrorTexts.InvalidData);
                }
                parser.Next();
                var value = parser.Value(full.Length, DataPath.ByteLength(full));
                if (!paths.TryAdd(keys, updates.Count, out var replaced))
                {
                    throw RestException.Bad(ErrorTexts.InvalidPatch);
                }
                if (replaced >= 0)
                {
                    updates[replaced] = null;
                    gaps++;
                }
                updates.Add(new(keys, value));
            }
            parser.End();
            var ordered = new List<KeyValuePair<string[], Node?>>(updates.Count - gaps);
            foreach (var update in updates)
            {
                if (update is { } kept)
                {
                    ordered.Add(kept);
                }
            }
            return ordered;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            throw RestException.Bad(ErrorTexts.InvalidData);
        }
    }

    private JsonTokenType Next()
    {
        if (!_reader.Read())
        {
            throw new JsonException("unexpected end");
        }
        return _reader.TokenType;
    }

    private void End()
    {
        if (_reader.Read())
        {
            throw new JsonException("more than one value");
        }
    }

    private Node? Value(int depth, int pathBytes)
    {
        if (++_values > _limits.MaxValues)
        {
            throw RestException.Bad(ErrorTexts.TooManyValues(_limits.MaxValues));
        }
        switch (_reader.TokenType)
        {
            case JsonTokenType.StartObject:
                return Object(depth, pathBytes);
            case JsonTokenType.StartArray:
                return Array(depth, pathBytes);
            case JsonTokenType.String:
                return (_reader.ValueIsEscaped ? null : TextLeaves.Get(_reader.ValueSpan)) ?? LeafNode.Of(_reader.GetString()!);
            case JsonTokenType.Number:
                return Number();
            case JsonTokenType.True:
                return LeafNode.True;
            case JsonTokenType.False:
                return LeafNode.False;
            case JsonTokenType.Null:
                return null;
            default:
                throw new JsonException("unexpected token");
        }
    }

    private Node? Object(int depth, int pathBytes)
    {
        var children = new BranchBuilder();
        while (Next() == JsonTokenType.PropertyName)
        {
            var key = (_reader.ValueIsEscaped ? null : KeyCache.Get(_reader.ValueSpan)) ?? _reader.GetString()!;
            if (!DataPath.IsValidKey(key))
            {
                if (_patch)
                {
                    throw RestException.Bad(ErrorTexts.InvalidPatch);
                }
                var (line, column) = Position(checked((int)_reader.TokenStartIndex));
                throw RestException.Bad(ErrorTexts.InvalidKeyAt(line, column));
            }
            var childBytes = ChildBytes(depth, pathBytes, key);
            Next();
            children.Set(key, Value(depth + 1, childBytes));
        }
        return children.ToNode();
    }

    private Node? Array(int depth, int pathBytes)
    {
        var children = new BranchBuilder();
        var index = 0;
        while (Next() != JsonTokenType.EndArray)
        {
            var key = index.ToString(CultureInfo.InvariantCulture);
            children.Set(key, Value(depth + 1, ChildBytes(depth, pathBytes, key)));
            index++;
        }
        return children.ToNode();
    }

    private static int ChildBytes(int depth, int pathBytes, string key)
    {
        var bytes = (depth == 0 ? 0 : pathBytes + 1) + Encoding.UTF8.GetByteCount(key);
        if (depth + 1 > DataPath.MaxDepth || bytes > DataPath.MaxPathBytes)
        {
            throw RestException.Bad(ErrorTexts.InvalidData);
        }
        return bytes;
    }

    private LeafNode Number()
    {
        var raw = _reader.ValueSpan;
        if (raw.IndexOfAny("."u8) < 0 && raw.IndexOfAny("eE"u8) < 0 && _reader.TryGetInt64(out var integer))
        {
            return LeafNode.Of(integer);
        }
        if (_reader.TryGetDouble(out var number))
        {
            return LeafNode.Of(number);
        }
        return LeafNode.Of(double.Parse(Encoding.UTF8.GetString(raw), NumberStyles.Float, CultureInfo.InvariantCulture));
    }

    /// <summary>Line and column, from 1, of a byte of the body; columns count characters.</summary>
    private readonly (int Line, int Column) Position(int offset)
    {
        var line = 1;
        var column = 1;
        for (var i = 0; i < offset && i < _json.Length; i++)
        {
            var b = _json[i];
            if (b == (byte)'\n')
            {
                line++;
                column = 1;
            }
            else if ((b & 0xC0) != 0x80)
            {
                column++;
            }
        }
        return (line, column);
    }
}
