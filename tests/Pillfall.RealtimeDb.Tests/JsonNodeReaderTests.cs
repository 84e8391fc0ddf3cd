using System.Text;
using Pillfall.RealtimeDb.Data;

namespace Pillfall.RealtimeDb.Tests;

/// <summary>Keys read from a body are the keys sent, whether or not an earlier body spelt them already.</summary>
public sealed class JsonNodeReaderTests
{
    [Theory]
    [InlineData("""{"Level_Easy":1}""", "Level_Easy")]
    [InlineData("""{"L\u0065vel_Easy":1}""", "Level_Easy")]
    [InlineData("""{"caf\u00e9":1}""", "café")]
    [InlineData("""{"café":1}""", "café")]
    [InlineData("""{"a_key_longer_than_thirty_two_bytes_in_all":1}""", "a_key_longer_than_thirty_two_bytes_in_all")]
    public void A_key_reads_as_sent_however_it_is_spelt(string body, string key)
    {
        var node = (BranchNode)Read(body)!;
        Assert.Equal([key], node.Children.Keys);
    }

    [Fact]
    public void Many_keys_sharing_the_cache_each_read_back_as_themselves()
    {
        // Far more keys than the cache has slots: keys that meet in a slot must never be taken for each other.
        var keys = Enumerable.Range(0, 5000).Select(i => "k" + i).ToArray();
        var body = "{" + string.Join(",", keys.Select(k => $"\"{k}\":1")) + "}";
        for (var pass = 0; pass < 2; pass++)
        {
            var node = (BranchNode)Read(body)!;
            Assert.Equal(keys.Order(StringComparer.Ordinal), node.Children.Keys.Order(StringComparer.Ordinal));
        }
    }

    [Fact]
    public void Records_read_one_after_another_share_their_field_names()
    {
        var first = (BranchNode)Read("""{"UserName":"a","Level_Hard":1}""")!;
        var second = (BranchNode)Read("""{"UserName":"b","Level_Hard":2}""")!;
        Assert.All(first.Children.Keys.Zip(second.Children.Keys), pair => Assert.Same(pair.First, pair.Second));
    }

    private static Node? Read(string body) => JsonNodeReader.ReadValue(Encoding.UTF8.GetBytes(body), ["Leaderboard", "x"]);
}
