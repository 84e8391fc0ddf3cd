using System.Buffers;
using System.Text;
using Pillfall.RealtimeDb.Data;
using Pillfall.RealtimeDb.Rules;
using Pillfall.RealtimeDb.Storage;

namespace Pillfall.RealtimeDb.Tests;

/// <summary>
/// Holds a database's writer before each batch while writes queue up, then lets them go together, so a test knows
/// which writes share one batch. Its <see cref="Set"/> reads a write as "a/b=json": "a/b=-" deletes, "=json" puts the
/// whole tree, and "@" is a value too large for one row.
/// </summary>
internal sealed class HeldWriter : IDisposable
{
    private readonly ManualResetEventSlim _open = new(initialState: true);

    /// <summary>For <see cref="RealtimeDbOptions.BeforeEachBatch"/>: waits while the writer is held.</summary>
    public void BeforeEachBatch() => _open.Wait();

    /// <summary>Every write queued while the writer is held before its next batch, then let go together.</summary>
    public async Task<WriteOutcome[]> InOneBatchAsync(Database db, KeyValuePair<string[], Node?>[][] writes)
    {
        _open.Reset();
        var tasks = writes.Select(w => db.WriteAsync(w, RuleValue.Null)).ToArray();
        _open.Set();
        return await Task.WhenAll(tasks);
    }

    /// <summary>Lets the writer go for good (before the database is disposed).</summary>
    public void Release() => _open.Set();

    public void Dispose() => _open.Dispose();

    public static KeyValuePair<string[], Node?> Set(string text)
    {
        var at = text.IndexOf('=');
        var path = at == 0 ? [] : text[..at].Split('/');
        var value = text[(at + 1)..];
        if (value == "@")
        {
            value = "{" + string.Join(",", Enumerable.Range(0, 400).Select(n => $"\"k{n}\":\"{new string('z', 60)}\"")) + "}";
        }
        return new(path, value == "-" ? null : JsonNodeReader.ReadValue(Encoding.UTF8.GetBytes(value), path));
    }

    public static string Json(Node? node)
    {
        var output = new ArrayBufferWriter<byte>();
        new JsonNodeWriter(output, pretty: false).WriteNode(node);
        return Encoding.UTF8.GetString(output.WrittenSpan);
    }
}
