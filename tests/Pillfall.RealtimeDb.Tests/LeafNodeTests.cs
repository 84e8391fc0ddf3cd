using System.Text;
using Pillfall.RealtimeDb.Data;

namespace Pillfall.RealtimeDb.Tests;

/// <summary>Each kind of leaf reads back as what was written, however it is kept, and short texts met again share one leaf.</summary>
public sealed class LeafNodeTests
{
    [Theory]
    [InlineData("true", "Boolean", "true")]
    [InlineData("false", "Boolean", "false")]
    [InlineData("7", "Integer", "7")]
    [InlineData("-7", "Integer", "-7")]
    [InlineData("4096", "Integer", "4096")]
    [InlineData("9223372036854775807", "Integer", "9223372036854775807")]
    [InlineData("5.0", "Integer", "5")]
    [InlineData("63.5", "Double", "63.5")]
    [InlineData("-0.25", "Double", "-0.25")]
    [InlineData("\"VN\"", "String", "VN")]
    [InlineData("\"\"", "String", "")]
    [InlineData("\"a longer text than any kept once\"", "String", "a longer text than any kept once")]
    public void A_leaf_reads_back_as_its_kind_and_value(string json, string kindName, string text)
    {
        var kind = Enum.Parse<LeafKind>(kindName);
        var leaf = (LeafNode)Read(json)!;

        Assert.Equal(kind, leaf.Kind);
        Assert.Equal(text, leaf.ToString());
        Assert.Equal(kind is LeafKind.Integer or LeafKind.Double, leaf.IsNumber);
    }

    [Theory]
    [InlineData("3", "3.0", true)]
    [InlineData("3", "3.5", false)]
    [InlineData("1", "true", false)]
    [InlineData("\"1\"", "1", false)]
    [InlineData("\"VN\"", "\"VN\"", true)]
    [InlineData("true", "true", true)]
    public void Leaves_are_equal_when_their_values_are(string a, string b, bool equal)
    {
        Assert.Equal(equal, Node.DeepEquals(Read(a), Read(b)));
    }

    [Fact]
    public void A_short_text_met_again_is_the_same_leaf_and_no_two_texts_are_mixed_up()
    {
        Assert.Same(Read("\"VN\""), Read("\"VN\""));
        // Far more texts than the cache has slots: texts that meet in a slot must never be taken for each other.
        var texts = Enumerable.Range(0, 5000).Select(i => "c" + i).ToArray();
        for (var pass = 0; pass < 2; pass++)
        {
            Assert.All(texts, text => Assert.Equal(text, ((LeafNode)Read($"\"{text}\"")!).Text));
        }
        // An escaped text is read as sent, not looked up.
        Assert.Equal("V\nN", ((LeafNode)Read("\"V\\nN\"")!).Text);
    }

    private static Node? Read(string json) => JsonNodeReader.ReadValue(Encoding.UTF8.GetBytes(json), ["t"]);
}
