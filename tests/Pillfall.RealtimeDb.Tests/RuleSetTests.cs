using System.Text;
using Pillfall.RealtimeDb.Data;
using Pillfall.RealtimeDb.Rules;

namespace Pillfall.RealtimeDb.Tests;

/// <summary>The rule expressions, evaluated against a write of one record.</summary>
public sealed class RuleSetTests
{
    private static readonly Node? Old = Parse("""{"t":{"r":{"a":1,"s":"old"}},"cfg":{"max":10}}""");
    private static readonly Node? New = Parse("""{"t":{"r":{"a":5,"s":"hello","f":1.5,"b":true,"n":{"x":1},"t":"tab\there","e":"line\n"}},"cfg":{"max":10}}""");

    [Theory]
    [InlineData("true", true)]
    [InlineData("newData.exists()", true)]
    [InlineData("data.exists() && data.child('s').val() == 'old'", true)]
    [InlineData("newData.hasChildren(['a', 's'])", true)]
    [InlineData("newData.hasChildren(['a', 'zz'])", false)]
    [InlineData("newData.hasChildren()", true)]
    [InlineData("newData.hasChild('n/x')", true)]
    [InlineData("newData.hasChild('/n/x/')", true)]
    [InlineData("newData.hasChild('n/zz')", false)]
    [InlineData("newData.hasChildren(['n', 'f', 'b'])", true)]
    [InlineData("newData.hasChildren([])", true)]
    [InlineData("newData.child('s').isString() && newData.child('s').val().length === 5", true)]
    [InlineData("newData.child('a').isNumber() && newData.child('a').val() % 1 === 0", true)]
    [InlineData("newData.child('f').val() % 1 === 0", false)]
    [InlineData("newData.child('b').isBoolean() && newData.child('b').val()", true)]
    [InlineData("newData.child('a').val() <= root.child('cfg/max').val()", true)]
    [InlineData("newData.child('a').val() > data.child('a').val() * 4 + 2 - 1", false)]
    [InlineData("newData.child('a').val() > data.child('a').val() * 4 + 1 - 1", true)]
    [InlineData("newData.child('a').val() >= 5 && !(newData.child('a').val() != 5)", true)]
    [InlineData("newData.child('s').val().beginsWith('he') && newData.child('s').val().contains('ll')", true)]
    [InlineData("newData.child('s').val().toUpperCase() == 'HELLO'", true)]
    [InlineData("$id == 'r' && $id + '!' == 'r!'", true)]
    [InlineData("newData.parent().parent().child('cfg').exists()", true)]
    [InlineData("auth == null", true)]
    [InlineData("auth.uid == 'x'", false)]
    [InlineData("newData.child('s').val() > 5", false)]
    [InlineData("newData.child('a').val().length > 0", false)]
    [InlineData("newData.child('n').val() == null", false)]
    [InlineData("newData.child('zz').val() == null ? true : false", true)]
    [InlineData("now > 0", true)]
    [InlineData("newData.child('a')", false)]
    [InlineData("newData.child('s').val().matches(/^hel+o$/)", true)]
    [InlineData("newData.child('s').val().matches(/^HELLO$/i)", true)]
    [InlineData("newData.child('s').val().matches(/^HELLO$/)", false)]
    [InlineData("newData.child('s').val().matches(/ell/)", true)]
    [InlineData("newData.child('s').val().matches(/^[a-z]+$/) && 10 / 2 == 5", true)]
    [InlineData("newData.child('s').val().matches(/^[^\\/]*$/)", true)]
    [InlineData("newData.child('s').val().matches(/^l/)", false)]
    [InlineData("newData.child('s').val().matches('hello')", false)]
    [InlineData("newData.child('a').val().matches(/5/)", false)]
    [InlineData("newData.child('t').val().matches(/^[a-z]*$/)", false)]
    [InlineData("newData.child('t').val().matches(/^tab[^\\u0000-\\u001F]*$/)", false)]
    [InlineData("newData.child('t').val().matches(/^tab/)", true)]
    [InlineData("newData.child('e').val().matches(/^line$/)", false)]
    public void Expressions_evaluate_as_hosted_rules_do(string expression, bool expected)
    {
        var rules = RuleSet.Parse("""{"rules":{"t":{"$id":{".write":"#"}}}}""".Replace("#", expression.Replace("\"", "\\\"")));

        Assert.Equal(expected, rules.CanWrite(Old, New, ["t", "r"], now: 1000));
    }

    [Theory]
    [InlineData("auth != null", "r", true)]
    [InlineData("auth != null", null, false)]
    [InlineData("auth == null", null, true)]
    [InlineData("auth.uid === $id", "r", true)]
    [InlineData("auth.uid === $id", "mallory", false)]
    [InlineData("auth.uid === $id", null, false)]
    [InlineData("auth != null && auth.uid == $id", null, false)]
    [InlineData("auth == null || auth.uid == $id", null, true)]
    [InlineData("auth.provider == 'custom' && auth.token.sub == auth.uid", "r", true)]
    [InlineData("auth.token.exp > now / 1000 && auth.token.iat <= auth.token.exp", "r", true)]
    [InlineData("auth.token.email == 'x'", "r", false)]
    [InlineData("auth.uid.length == 1", "r", true)]
    [InlineData("auth == auth.token", "r", false)]
    public void Auth_is_the_verified_player_or_null(string expression, string? uid, bool expected)
    {
        var rules = RuleSet.Parse("""{"rules":{"t":{"$id":{".write":"#"}}}}""".Replace("#", expression.Replace("\"", "\\\"")));
        var auth = RuleAuth.Of(uid is null ? null : new Pillfall.RealtimeDb.Auth.AuthToken(uid, 500, 4_000_000_000));

        Assert.Equal(expected, rules.CanWrite(Old, New, ["t", "r"], now: 1_000_000, auth));
    }

    [Theory]
    [InlineData("""{"rules":{".read":"foo"}}""")]
    [InlineData("""{"rules":{".read":"data.nosuch()"}}""")]
    [InlineData("""{"rules":{".read":"data.val() = 1"}}""")]
    [InlineData("""{"rules":{".read":"(true"}}""")]
    [InlineData("""{"rules":{".read":"'open"}}""")]
    [InlineData("""{"rules":{".read":"$id == 'x'"}}""")]
    [InlineData("""{"rules":{"$a":{},"$b":{}}}""")]
    [InlineData("""{"rules":{".bogus":true}}""")]
    [InlineData("""{"rules":{".read":5}}""")]
    [InlineData("""{"nope":{}}""")]
    [InlineData("""not json""")]
    [InlineData("""{"rules":{".read":"data.val().matches(/abc)"}}""")]
    [InlineData("""{"rules":{".read":"data.val().matches(/(/)"}}""")]
    [InlineData("""{"rules":{".read":"data.val().matches(/a/g)"}}""")]
    public void Malformed_rules_are_refused_at_load(string json)
    {
        Assert.Throws<FormatException>(() => RuleSet.Parse(json));
    }

    [Fact]
    public void Grants_cascade_down_and_validation_covers_ancestors_and_descendants()
    {
        var rules = RuleSet.Parse("""
            {"rules":{"t":{".read":true,"$id":{".write":true,".validate":"newData.hasChildren(['a'])",
              "a":{".validate":"newData.val() < 9"},"$other":{".validate":"newData.isString() || newData.hasChildren()"}}}}}
            """);

        Assert.True(rules.CanRead(New, ["t", "r", "a"], 0));
        Assert.False(rules.CanRead(New, ["cfg"], 0));
        Assert.False(rules.CanWrite(Old, New, ["t"], 0));
        Assert.False(rules.Validates(Old, New, ["t", "r"], 0));
        var fixedRecord = Parse("""{"t":{"r":{"a":5,"s":"x","n":{"x":1}}}}""");
        Assert.True(rules.Validates(Old, fixedRecord, ["t", "r"], 0));
        Assert.True(rules.Validates(Old, fixedRecord, ["t", "r", "s"], 0));
        Assert.False(rules.Validates(Old, Parse("""{"t":{"r":{"s":"x"}}}"""), ["t", "r", "s"], 0));
    }

    private static Node? Parse(string json) => JsonNodeReader.ReadValue(Encoding.UTF8.GetBytes(json), []);
}
