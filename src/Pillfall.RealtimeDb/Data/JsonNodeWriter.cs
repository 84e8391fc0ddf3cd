using System.Buffers;
using System.Text;

namespace Pillfall.RealtimeDb.Data;

/// <summary>
/// Writes JSON as the hosted service does: compact, or with print=pretty in its pretty form
/// ("key" : value, two-space indents, arrays on one line, "{ }" for an empty object).
/// Objects whose keys are 0..n with fewer than half missing come out as arrays.
/// </summary>
internal sealed class JsonNodeWriter
{
    /// <summary>Records up to this size keep their compact JSON.</summary>
    private const int CachedJsonLimit = 4096;

    /// <summary>A branch with more children than this is written child by child, even when they are all leaves.</summary>
    private const int RecordChildLimit = 64;

    [ThreadStatic]
    private static ArrayBufferWriter<byte>? _scratch;

    private readonly IBufferWriter<byte> _output;
    private readonly bool _pretty;
    private readonly bool _keepRecords;
    private readonly Stack<(bool IsArray, int Count)> _open = new();
    private int _level;
    private bool _afterKey;

    /// <param name="output">Where the JSON goes.</param>
    /// <param name="pretty">The print=pretty form.</param>
    /// <param name="keepRecords">
    /// Keep the compact JSON of each record written, for answers that send the same records again and
    /// again; the store writes each record once and keeps nothing.
    /// </param>
    public JsonNodeWriter(IBufferWriter<byte> output, bool pretty, bool keepRecords = false)
    {
        _output = output;
        _pretty = pretty;
        _keepRecords = keepRecords;
    }

    public void WriteNode(Node? node) => WriteNodeAsync(node, null).GetAwaiter().GetResult();

    /// <summary>
    /// Writes a node; below a branch that holds branches, <paramref name="pause"/> runs after each child,
    /// so the caller can send what is written before the rest is. Without it nothing waits.
    /// </summary>
    public ValueTask WriteNodeAsync(Node? node, Func<ValueTask>? pause)
    {
        switch (node)
        {
            case null:
                WriteRaw("null"u8);
                break;
            case LeafNode leaf:
                WriteLeaf(leaf);
                break;
            case BranchNode branch when !_pretty && RecordJsonCache.Get(branch) is { } json:
                BeforeValue();
                _output.Write(json);
                break;
            case BranchNode branch when _keepRecords && !_pretty && IsRecord(branch):
                WriteKept(branch);
                break;
            case BranchNode branch:
                return WriteChildrenAsync(branch.Children, branch.Children.Count, IsRecord(branch) ? null : pause);
        }
        return ValueTask.CompletedTask;
    }

    /// <summary>Children in key order, as an object, or as an array when their keys are indexes.</summary>
    public void WriteChildren(IEnumerable<KeyValuePair<string, Node>> children, int count) =>
        WriteChildrenAsync(children, count, null).GetAwaiter().GetResult();

    /// <summary>As <see cref="WriteChildren"/>, running <paramref name="pause"/> after each child.</summary>
    public async ValueTask WriteChildrenAsync(IEnumerable<KeyValuePair<string, Node>> children, int count, Func<ValueTask>? pause)
    {
        var length = ArrayLength(children, count);
        if (length is null)
        {
            StartObject();
        }
        else
        {
            StartArray();
        }
        var next = 0;
        foreach (var (key, child) in children)
        {
            if (length is null)
            {
                WriteKey(key);
            }
            else
            {
                KeyComparer.TryParseInt(key, out var index);
                for (; next < index; next++)
                {
                    WriteRaw("null"u8);
                }
                next++;
            }
            await WriteNodeAsync(child, pause).ConfigureAwait(false);
            if (pause is not null)
            {
                await pause().ConfigureAwait(false);
            }
        }
        if (length is null)
        {
            EndObject();
            return;
        }
        for (; next < length; next++)
        {
            WriteRaw("null"u8);
        }
        EndArray();
    }

    /// <summary>A small branch of leaves: a record, written whole and small enough to keep.</summary>
    private static bool IsRecord(BranchNode branch)
    {
        if (branch.Children.Count > RecordChildLimit)
        {
            return false;
        }
        foreach (var (_, child) in branch.Children)
        {
            if (child is BranchNode)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Writes a record into a scratch buffer first, so its compact JSON can be kept.</summary>
    private void WriteKept(BranchNode record)
    {
        var scratch = _scratch ??= new ArrayBufferWriter<byte>(CachedJsonLimit);
        scratch.ResetWrittenCount();
        new JsonNodeWriter(scratch, pretty: false).WriteChildren(record.Children, record.Children.Count);
        if (scratch.WrittenCount <= CachedJsonLimit)
        {
            RecordJsonCache.Keep(record, scratch.WrittenSpan.ToArray());
        }
        BeforeValue();
        _output.Write(scratch.WrittenSpan);
        if (scratch.Capacity > 16 * CachedJsonLimit)
        {
            // A record with one long text: its buffer is not kept for the next.
            _scratch = null;
        }
    }

    public void WriteLeaf(LeafNode leaf)
    {
        switch (leaf.Kind)
        {
            case LeafKind.String:
                BeforeValue();
                WriteString(leaf.Text!);
                break;
            default:
                BeforeValue();
                Append(leaf.ToString());
                break;
        }
    }

    public void WriteString(string text, bool asValue)
    {
        if (asValue)
        {
            BeforeValue();
        }
        WriteString(text);
    }

    public void StartObject()
    {
        BeforeValue();
        Append("{");
        _open.Push((false, 0));
        _level++;
    }

    public void WriteKey(string key)
    {
        var (isArray, count) = _open.Pop();
        _open.Push((isArray, count + 1));
        if (count > 0)
        {
            Append(",");
        }
        if (_pretty)
        {
            NewLine();
        }
        WriteString(key);
        Append(_pretty ? " : " : ":");
        _afterKey = true;
    }

    public void EndObject()
    {
        var (_, count) = _open.Pop();
        _level--;
        if (_pretty)
        {
            if (count > 0)
            {
                NewLine();
            }
            else
            {
                Append(" ");
            }
        }
        Append("}");
    }

    public void StartArray()
    {
        BeforeValue();
        Append("[");
        _open.Push((true, 0));
    }

    public void EndArray()
    {
        _open.Pop();
        Append(_pretty ? " ]" : "]");
    }

    private void BeforeValue()
    {
        if (_afterKey)
        {
            _afterKey = false;
            return;
        }
        if (_open.Count == 0)
        {
            return;
        }
        var (isArray, count) = _open.Pop();
        _open.Push((isArray, count + 1));
        if (isArray)
        {
            if (count > 0)
            {
                Append(_pretty ? ", " : ",");
            }
            else if (_pretty)
            {
                Append(" ");
            }
        }
    }

    private void WriteRaw(ReadOnlySpan<byte> bytes)
    {
        BeforeValue();
        _output.Write(bytes);
    }

    /// <summary>Ends the answer: a pretty one ends with a line break, as the hosted one does.</summary>
    public void Finish()
    {
        if (_pretty)
        {
            Append("\n");
        }
    }

    private void NewLine()
    {
        Append("\n");
        Append(new string(' ', 2 * _level));
    }

    private void Append(string ascii)
    {
        var span = _output.GetSpan(ascii.Length);
        for (var i = 0; i < ascii.Length; i++)
        {
            span[i] = (byte)ascii[i];
        }
        _output.Advance(ascii.Length);
    }

    private void WriteString(string text)
    {
        Append("\"");
        var start = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c is '"' or '\\' or < ' ')
            {
                WriteUtf8(text.AsSpan(start, i - start));
                Append(c switch
                {
                    '"' => "\\\"",
                    '\\' => "\\\\",
                    '\n' => "\\n",
                    '\r' => "\\r",
                    '\t' => "\\t",
                    '\b' => "\\b",
                    '\f' => "\\f",
                    _ => "\\u" + ((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture),
                });
                start = i + 1;
            }
        }
        WriteUtf8(text.AsSpan(start));
        Append("\"");
    }

    private void WriteUtf8(ReadOnlySpan<char> text)
    {
        if (text.IsEmpty)
        {
            return;
        }
        var span = _output.GetSpan(Encoding.UTF8.GetMaxByteCount(text.Length));
        _output.Advance(Encoding.UTF8.GetBytes(text, span));
    }

    /// <summary>The array length when every key is a plain index and more than half the slots are filled.</summary>
    private static int? ArrayLength(IEnumerable<KeyValuePair<string, Node>> children, int count)
    {
        var max = -1;
        foreach (var (key, _) in children)
        {
            if (!KeyComparer.TryParseInt(key, out var index) || index < 0 || key.Length > 1 && key[0] == '0')
            {
                return null;
            }
            max = index;
        }
        return max < 2 * count ? max + 1 : null;
    }
}
