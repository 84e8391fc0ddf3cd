/*
 * Writes records through JsonNodeWriter and then asks RecordJsonCache, which is reached
 * statically, what it has kept. One test writes more records than the cache has places and checks
 * the bound; the other checks that the kept bytes and a second writing agree with the first. Both
 * look up by the node that was written, so they hold on to the parsed nodes.
 */
using System.Buffers;
using System.Text;
using Pillfall.RealtimeDb.Data;

namespace Pillfall.RealtimeDb.Tests;

/// <summary>
/// The JSON of records sent is kept for the next time they are sent, but for a bounded number of records: a read of
/// a whole table of many records leaves no copy of each behind.
/// </summary>
public sealed class RecordJsonCacheTests
{
    [Fact]
    public void A_table_read_whole_keeps_the_json_of_no_more_records_than_the_cache_holds()
    {
        // Three times as many records as places, so the cache cannot keep them all whichever ones
        // it drops.
        var table = Records(3 * RecordJsonCache.Places);
        var answer = new ArrayBufferWriter<byte>();

        new JsonNodeWriter(answer, pretty: false, keepRecords: true).WriteNode(table);

        var records = ((BranchNode)table).Children.Select(c => (BranchNode)c.Value).ToList();
        var kept = records.Count(r => RecordJsonCache.Get(r) is not null);
        // The lower bound of 1 matters: without it, a writer that kept nothing at all would pass.
        Assert.InRange(kept, 1, RecordJsonCache.Places);
        // Only the start is compared; r0 and r1 come first whether keys sort as text or by number.
        Assert.StartsWith("""{"r0":{"n":0,"s":"r0"},"r1":{"n":1,"s":"r1"}""", Encoding.UTF8.GetString(answer.WrittenSpan), StringComparison.Ordinal);
    }

    [Fact]
    public void A_record_sent_again_is_sent_as_kept_with_the_same_json()
    {
        var record = (BranchNode)JsonNodeReader.ReadValue("""{"n":7,"s":"kept"}"""u8, [])!;
        var first = new ArrayBufferWriter<byte>();
        new JsonNodeWriter(first, pretty: false, keepRecords: true).WriteNode(record);

        var kept = RecordJsonCache.Get(record);
        var again = new ArrayBufferWriter<byte>();
        new JsonNodeWriter(again, pretty: false).WriteNode(record);

        Assert.NotNull(kept);
        Assert.Equal("""{"n":7,"s":"kept"}""", Encoding.UTF8.GetString(kept));
        Assert.Equal(first.WrittenSpan.ToArray(), again.WrittenSpan.ToArray());
    }

    /// <summary>
    /// Builds one object of count small objects; for 2 it is
    /// {"r0":{"n":0,"s":"r0"},"r1":{"n":1,"s":"r1"}}. Each child is itself an object, which the
    /// cast to BranchNode in the table test relies on.
    /// </summary>
    private static Node Records(int count)
    {
        var json = new StringBuilder("{");
        for (var i = 0; i < count; i++)
        {
            json.Append(i == 0 ? "" : ",").Append($$"""
                "r{{i}}":{"n":{{i}},"s":"r{{i}}"}
                """);
        }
        return JsonNodeReader.ReadValue(Encoding.UTF8.GetBytes(json.Append('}').ToString()), [])!;
    }
}
