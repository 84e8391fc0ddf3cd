using System.Collections.Immutable;
using System.Text;
using Pillfall.RealtimeDb.Data;
using Pillfall.RealtimeDb.Storage;

namespace Pillfall.RealtimeDb.Tests;

/// <summary>
/// A branch keeps small sets of children in arrays and large ones in a tree: whichever it holds, and however
/// it got there (one change at a time, a builder, a batch of edits, a body read), it lists the same children
/// in the hosted key order as a sorted dictionary of the same changes, and a change never alters the branch it
/// started from.
/// </summary>
public sealed class BranchNodeTests
{
    private const int Limit = BranchNode.ArrayLimit;

    // Keys of both kinds, in the hosted order: 32-bit integers by value (a longer spelling after the shorter),
    // then the rest in code-unit order.
    private static readonly string[] Ordered = ["-2147483648", "-5", "0", "1", "01", "2", "10", "2147483647", "-", "-0x", "2147483648", "A", "a", "a/b", "b", "é"];

    [Fact]
    public void Children_come_out_in_the_hosted_key_order()
    {
        BranchNode? branch = null;
        foreach (var key in Ordered.Reverse())
        {
            branch = BranchNode.WithChild(branch, key, LeafNode.Of(key));
        }

        Assert.Equal(Ordered, branch!.Children.Keys);
        Assert.All(Ordered, key => Assert.Equal(key, ((LeafNode)branch.Child(key)!).Text));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(Limit - 1)]
    [InlineData(Limit)]
    [InlineData(Limit + 1)]
    [InlineData(Limit + 2)]
    [InlineData(3 * Limit)]
    public void Inserts_in_any_order_give_the_sorted_children_and_the_form_of_the_size(int size)
    {
        var keys = Keys(size, new Random(size));
        BranchNode? branch = null;
        foreach (var key in keys)
        {
            branch = BranchNode.WithChild(branch, key, LeafNode.Of(key.Length));
        }

        Assert.Equal(keys.Order(KeyComparer.Instance), branch!.Children.Keys);
        Assert.Equal(size, branch.Count);
        Assert.Equal(size <= Limit, branch.IsCompact);
        Assert.All(keys, key => Assert.Same(LeafNode.Of(key.Length), branch.Child(key)));
        Assert.Null(branch.Child("not-there"));
    }

    [Theory]
    [InlineData(Limit + 3, Limit + 1)]
    [InlineData(Limit + 3, Limit)]
    [InlineData(Limit + 1, Limit - 1)]
    [InlineData(Limit, 1)]
    [InlineData(3, 0)]
    public void Deletes_shrink_the_branch_back_to_arrays_and_to_nothing(int size, int left)
    {
        var keys = Keys(size, new Random(7));
        var branch = Build(keys);
        foreach (var key in keys.Take(size - left))
        {
            branch = BranchNode.WithChild(branch, key, null);
        }

        if (left == 0)
        {
            Assert.Null(branch);
            return;
        }
        Assert.Equal(keys.Skip(size - left).Order(KeyComparer.Instance), branch!.Children.Keys);
        Assert.Equal(left <= Limit, branch.IsCompact);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(Limit)]
    [InlineData(Limit + 1)]
    public void A_replace_or_a_delete_leaves_the_branch_it_started_from_as_it_was(int size)
    {
        var keys = Keys(size, new Random(3));
        var branch = Build(keys)!;
        var before = Snapshot(branch);

        var replaced = BranchNode.WithChild(branch, keys[0], LeafNode.Of("new"));
        var deleted = BranchNode.WithChild(branch, keys[^1], null);
        var added = BranchNode.WithChild(branch, "zz-new", LeafNode.True);

        Assert.Equal(before, Snapshot(branch));
        Assert.Equal("new", ((LeafNode)replaced!.Child(keys[0])!).Text);
        Assert.Null(deleted?.Child(keys[^1]));
        Assert.Same(LeafNode.True, added!.Child("zz-new"));
        // Nothing to change: the same branch comes back.
        Assert.Same(branch, BranchNode.WithChild(branch, "absent", null));
        Assert.Same(branch, BranchNode.WithChild(branch, keys[0], branch.Child(keys[0])));
    }

    [Theory]
    [InlineData(11, 8)]
    [InlineData(23, Limit - 2)]
    [InlineData(29, Limit + 6)]
    [InlineData(31, 4 * Limit)]
    public void Random_changes_match_a_sorted_dictionary_of_the_same_changes(int seed, int keyCount)
    {
        var random = new Random(seed);
        var keys = Keys(keyCount, random);
        var model = ImmutableSortedDictionary.Create<string, Node>(KeyComparer.Instance);
        BranchNode? branch = null;
        for (var step = 0; step < 2000; step++)
        {
            var key = keys[random.Next(keys.Length)];
            // Deletes a little less often than puts, so the size wanders around the middle of the key set.
            if (random.Next(5) < 2)
            {
                model = model.Remove(key);
                branch = BranchNode.WithChild(branch, key, null);
            }
            else
            {
                var value = LeafNode.Of(step);
                model = model.SetItem(key, value);
                branch = BranchNode.WithChild(branch, key, value);
            }
            Assert.Equal(model.Count, branch?.Count ?? 0);
            if (step % 50 == 0 || step > 1990)
            {
                Assert.Equal(model, Snapshot(branch) ?? []);
                Assert.Equal(model.Count is > 0 and <= Limit, branch?.IsCompact ?? false);
            }
        }
    }

    [Theory]
    [InlineData(5, 0)]
    [InlineData(5, Limit - 3)]
    [InlineData(17, Limit)]
    [InlineData(19, Limit + 1)]
    [InlineData(43, 3 * Limit)]
    public void A_builder_makes_what_the_same_changes_make_one_by_one(int seed, int startSize)
    {
        var random = new Random(seed);
        var keys = Keys(startSize + 40, random);
        var start = Build(keys.Take(startSize));
        var builder = start?.ToBuilder() ?? new BranchBuilder();
        var oneByOne = start;
        for (var step = 0; step < 60; step++)
        {
            var key = keys[random.Next(keys.Length)];
            Node? value = random.Next(3) == 0 ? null : LeafNode.Of("v" + step);
            builder.Set(key, value);
            oneByOne = BranchNode.WithChild(oneByOne, key, value);
            Assert.Equal(oneByOne?.Count ?? 0, builder.Count);
        }
        var before = start is null ? null : Snapshot(start);

        var built = builder.ToNode();

        Assert.Equal(Snapshot(oneByOne), Snapshot(built));
        Assert.Equal(oneByOne?.IsCompact, built?.IsCompact);
        Assert.Equal(before, start is null ? null : Snapshot(start));
    }

    [Theory]
    [InlineData(3, 10)]
    [InlineData(8, Limit)]
    [InlineData(9, 200)]
    public void A_batch_of_edits_makes_the_tree_the_writes_make_one_by_one(int seed, int records)
    {
        var random = new Random(seed);
        Node? root = null;
        for (var i = 0; i < records; i++)
        {
            root = Node.SetAt(root, ["t", "r" + i], Record(i));
        }
        var sets = new List<PreparedSet>();
        for (var i = 0; i < 80; i++)
        {
            var record = "r" + random.Next(records + 20);
            string[] path = random.Next(3) == 0 ? ["t", record, "Level_Easy"] : ["t", record];
            Node? value = random.Next(4) == 0 ? null : path.Length == 3 ? LeafNode.Of(i) : Record(i);
            sets.Add(new PreparedSet(PathKeys.Of(path), value));
        }
        var oneByOne = root;
        foreach (var set in sets)
        {
            oneByOne = Node.SetAt(oneByOne, set.Path.Keys, set.Value);
        }

        var batched = TreeEdits.Apply(root, sets, 0);

        Assert.True(Node.DeepEquals(oneByOne, batched));
        Assert.Equal(HeldWriter.Json(oneByOne), HeldWriter.Json(batched));
    }

    [Fact]
    public void Records_of_the_same_fields_share_one_key_array()
    {
        var first = (BranchNode)Read("""{"UserName":"a","Level_Hard":1,"Time_Hard":2.5}""")!;
        var second = (BranchNode)Read("""{"Time_Hard":7,"UserName":"b","Level_Hard":2}""")!;
        var changed = BranchNode.WithChild(first, "UserName", LeafNode.Of("c"))!;

        Assert.Same(first.Children.Keys, second.Children.Keys);
        Assert.Same(first.Children.Keys, changed.Children.Keys);
    }

    [Theory]
    [InlineData("""{"b":1,"a":2,"b":3}""", """{"a":2,"b":3}""")]
    [InlineData("""{"b":1,"a":null,"c":{}}""", """{"b":1}""")]
    [InlineData("""{"a":1,"a":null}""", "null")]
    [InlineData("""[5,6,null,8]""", """[5,6,null,8]""")]
    public void A_body_reads_into_its_children_with_later_duplicates_winning(string body, string json)
    {
        Assert.Equal(json, HeldWriter.Json(Read(body)));
    }

    [Fact]
    public void A_large_body_reads_into_a_tree_in_key_order()
    {
        var keys = Keys(3 * Limit, new Random(5));
        var body = "{" + string.Join(",", keys.Select(k => $"\"{k}\":1")) + "}";

        var branch = (BranchNode)Read(body)!;

        Assert.False(branch.IsCompact);
        Assert.Equal(keys.Order(KeyComparer.Instance), branch.Children.Keys);
    }

    private static string[] Keys(int count, Random random)
    {
        // Integer keys, longer spellings of them and plain names, mixed.
        var keys = new HashSet<string>(StringComparer.Ordinal);
        while (keys.Count < count)
        {
            keys.Add(random.Next(4) switch
            {
                0 => random.Next(-50, 500).ToString(System.Globalization.CultureInfo.InvariantCulture),
                1 => "0" + random.Next(100).ToString(System.Globalization.CultureInfo.InvariantCulture),
                2 => "p" + random.Next(100_000).ToString(System.Globalization.CultureInfo.InvariantCulture),
                _ => "AZaz-_é"[random.Next(7)] + random.Next(1000).ToString(System.Globalization.CultureInfo.InvariantCulture),
            });
        }
        return [.. keys.OrderBy(_ => random.Next())];
    }

    private static BranchNode? Build(IEnumerable<string> keys)
    {
        BranchNode? branch = null;
        foreach (var key in keys)
        {
            branch = BranchNode.WithChild(branch, key, LeafNode.Of(key));
        }
        return branch;
    }

    private static List<KeyValuePair<string, Node>>? Snapshot(BranchNode? branch) => branch is null ? null : [.. branch.Children];

    private static Node Record(int i) =>
        Read($$"""{"FbId":"r{{i}}","Level_Easy":{{i % 9}},"Time_Easy":{{i}}.5}""")!;

    private static Node? Read(string body) => JsonNodeReader.ReadValue(Encoding.UTF8.GetBytes(body), ["t", "x"]);
}
