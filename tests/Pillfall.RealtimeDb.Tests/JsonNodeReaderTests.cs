/*
 * Feeds JSON text as UTF-8 bytes to JsonNodeReader and checks what comes back: a tree for a single
 * value, an ordered list of paths and nodes for an update, or a RestException. Two private helpers
 * at the end do the encoding and pass a fixed target path. The key cache outlives a single read,
 * so the tests of shared and colliding keys read repeatedly and compare the results; no test
 * relies on the cache being empty at its start.
 */
using System.Text;
using Pillfall.RealtimeDb.Data;
using Pillfall.RealtimeDb.Http;

namespace Pillfall.RealtimeDb.Tests;

/// <summary>
/// Keys read from a body are the keys sent, whether or not an earlier body spelt them already; an update's paths
/// keep their order, a path named again keeps its last value, and overlapping paths are refused.
/// </summary>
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
        // The first pass leaves keys in the cache, so the second meets slots that already hold
        // something, whether the same key or another.
        for (var pass = 0; pass < 2; pass++)
        {
            var node = (BranchNode)Read(body)!;
            // Both sides are sorted because only the set of keys matters here, not the order in
            // which the node holds them.
            Assert.Equal(keys.Order(StringComparer.Ordinal), node.Children.Keys.Order(StringComparer.Ordinal));
        }
    }

    [Fact]
    public void Records_read_one_after_another_share_their_field_names()
    {
        var first = (BranchNode)Read("""{"UserName":"a","Level_Hard":1}""")!;
        var second = (BranchNode)Read("""{"UserName":"b","Level_Hard":2}""")!;
        // Same compares references, so two equal strings allocated separately would fail.
        Assert.All(first.Children.Keys.Zip(second.Children.Keys), pair => Assert.Same(pair.First, pair.Second));
    }

    /// <summary>
    /// A path named again moves to its later place, so a, b, a gives b then a. Empty segments drop
    /// out, which makes a//b and a/b one path. Overlap goes by whole segments: ab may stand beside
    /// a/b, while a and a/h clash in either order, even with another path between them.
    /// </summary>
    [Theory]
    [InlineData("""{"a":1,"b":2}""", "a=1 b=2")]
    [InlineData("""{"b":1,"a":2}""", "b=1 a=2")]
    [InlineData("""{"a":1,"b":2,"a":3}""", "b=2 a=3")]
    [InlineData("""{"a//b":1,"a/b":2}""", "a/b=2")]
    [InlineData("""{"a/b":1,"a/c":2,"ab":3}""", "a/b=1 a/c=2 ab=3")]
    [InlineData("""{"a/b":null,"c":{}}""", "a/b=null c=null")]
    [InlineData("""{"a":1,"a/h":2}""", null)]
    [InlineData("""{"a/h":1,"a":2}""", null)]
    [InlineData("""{"a/b/c":1,"x":2,"a/b":3}""", null)]
    [InlineData("""{"a/b":1,"x":2,"a/b/c/d":3}""", null)]
    public void An_update_keeps_its_order_and_refuses_overlaps(string body, string? expected)
    {
        // Whatever is not a leaf prints as null, which covers both a JSON null and an empty
        // object.
        string Shown(List<KeyValuePair<string[], Node?>> updates) =>
            string.Join(" ", updates.Select(u => string.Join('/', u.Key) + "=" + (u.Value is LeafNode leaf ? leaf.ToString() : "null")));

        if (expected is null)
        {
            var refused = Assert.Throws<RestException>(() => Update(body, BodyLimits.None));
            Assert.Equal(ErrorTexts.InvalidPatch, refused.Message);
        }
        else
        {
            Assert.Equal(expected, Shown(Update(body, BodyLimits.None)));
        }
    }

    /// <summary>
    /// Paths count as they are named: a given three times breaks a limit of two, though only one
    /// would remain. Values count containers too: the array, its two elements, the object and its 3
    /// make five, and the update's outer object is not counted.
    /// </summary>
    [Theory]
    [InlineData("""{"a":1,"b":2,"c":3}""", 3, 10, null)]
    [InlineData("""{"a":1,"b":2,"c":3}""", 2, 10, "An update may name at most 2 paths; send the rest in another request.")]
    [InlineData("""{"a":1,"a":2,"a":3}""", 2, 10, "An update may name at most 2 paths; send the rest in another request.")]
    [InlineData("""{"a":[1,2],"b":{"c":3}}""", 10, 5, null)]
    [InlineData("""{"a":[1,2],"b":{"c":3}}""", 10, 4, "Data to write may hold at most 4 values in a single request.")]
    public void An_update_past_its_limits_is_refused(string body, int paths, int values, string? refusal)
    {
        // BodyLimits takes the values first and the paths second, the reverse of this test's
        // parameters.
        var limits = new BodyLimits(values, paths);
        if (refusal is null)
        {
            Assert.NotEmpty(Update(body, limits));
        }
        else
        {
            Assert.Equal(refusal, Assert.Throws<RestException>(() => Update(body, limits)).Message);
        }
    }

    /// <summary>
    /// The outermost container counts here, so [1,2,3] is four values. A null counts as well: three
    /// nested objects and the null inside them make four.
    /// </summary>
    [Theory]
    [InlineData("[1,2,3]", 4, null)]
    [InlineData("[1,2,3]", 3, "Data to write may hold at most 3 values in a single request.")]
    [InlineData("""{"a":{"b":{"c":null}}}""", 4, null)]
    [InlineData("""{"a":{"b":{"c":null}}}""", 3, "Data to write may hold at most 3 values in a single request.")]
    public void A_value_of_more_values_than_allowed_is_refused(string body, int values, string? refusal)
    {
        var limits = new BodyLimits(values, 1);
        if (refusal is null)
        {
            // Returning without an exception is the whole check for an allowed body.
            JsonNodeReader.ReadValue(Encoding.UTF8.GetBytes(body), ["t"], limits);
        }
        else
        {
            Assert.Equal(refusal, Assert.Throws<RestException>(() => JsonNodeReader.ReadValue(Encoding.UTF8.GetBytes(body), ["t"], limits)).Message);
        }
    }

    [Fact]
    public void An_update_of_a_hundred_thousand_paths_reads_every_one_in_order()
    {
        // Neighbouring paths have different parents, and each parent comes round again after a
        // thousand: r0/p0, r1/p1, and later r0/p1000. The number after p is unique, so nothing is
        // a duplicate or an overlap and all of them must survive.
        var body = "{" + string.Join(",", Enumerable.Range(0, 100_000).Select(i => $"\"r{i % 1000}/p{i}\":{i}")) + "}";

        var updates = Update(body, BodyLimits.None);

        Assert.Equal(100_000, updates.Count);
        Assert.Equal(Enumerable.Range(0, 100_000).Select(i => $"r{i % 1000}/p{i}"), updates.Select(u => string.Join('/', u.Key)));
    }

    /// <summary>
    /// The keys returned hold only the segments named in the body, without the target segment
    /// passed here.
    /// </summary>
    private static List<KeyValuePair<string[], Node?>> Update(string body, BodyLimits limits) =>
        JsonNodeReader.ReadUpdate(Encoding.UTF8.GetBytes(body), ["t"], limits);

    private static Node? Read(string body) => JsonNodeReader.ReadValue(Encoding.UTF8.GetBytes(body), ["Leaderboard", "x"]);
}
