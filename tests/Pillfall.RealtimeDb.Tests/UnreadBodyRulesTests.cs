using Pillfall.RealtimeDb.Auth;
using Pillfall.RealtimeDb.Rules;

namespace Pillfall.RealtimeDb.Tests;

/// <summary>
/// When the rules refuse a write whatever data it carries, so that its body need not be read: only when no .write
/// on the way looks at data, newData, root or now, and none waits below a location written below.
/// </summary>
public sealed class UnreadBodyRulesTests
{
    private const string Own = """{"rules":{"t":{"$k":{".write":"auth != null && auth.uid === $k && newData.exists()"}}}}""";

    public static TheoryData<string, string, string, bool, string?, bool> Cases => new()
    {
        // name, rules, path, a write below the path (PATCH, POST), player (null: nobody), refused unread
        { "no write rule", """{"rules":{}}""", "a", false, null, true },
        { "false", """{"rules":{".write":false}}""", "a", true, "x", true },
        { "true", """{"rules":{".write":true}}""", "a", true, null, false },
        { "needs a player, nobody asks", """{"rules":{".write":"auth != null"}}""", "a", true, null, true },
        { "needs a player, one asks", """{"rules":{".write":"auth != null"}}""", "a", true, "x", false },
        { "new data decides", """{"rules":{".write":"newData.exists()"}}""", "a", false, null, false },
        { "old data decides", """{"rules":{".write":"data.exists()"}}""", "a", false, null, false },
        { "the root decides", """{"rules":{".write":"root.child('open').exists()"}}""", "a", false, null, false },
        { "the time decides", """{"rules":{".write":"now > 0 && auth != null"}}""", "a", false, null, false },
        { "the player is asked before the time", """{"rules":{".write":"auth != null && now > 0"}}""", "a", false, null, true },
        { "own place, nobody", Own, "t/x", false, null, true },
        { "own place, another player", Own, "t/x", false, "y", true },
        { "own place, its player", Own, "t/x", false, "x", false },
        { "below the own place, its player", Own, "t/x", true, "x", false },
        { "the table, put whole", Own, "t", false, "x", true },
        { "the table, updated below", Own, "t", true, null, false },
        { "no rules down this way", Own, "u/v", true, "x", true },
        { "a grant far below", """{"rules":{"a":{"b":{"c":{".write":true}}}}}""", "a", true, null, false },
        { "a grant far below, put above it", """{"rules":{"a":{"b":{"c":{".write":true}}}}}""", "a", false, null, true },
        { "a validate below grants nothing", """{"rules":{"a":{"b":{".validate":true}}}}""", "a", true, "x", true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Refuses_unread_only_where_no_data_could_change_the_answer(string name, string rules, string path, bool below, string? player, bool refused)
    {
        var set = RuleSet.Parse(rules);
        var auth = RuleAuth.Of(player is null ? null : new AuthToken(player, 0, long.MaxValue));

        var answer = set.RefusesWhateverTheData(null, path.Split('/'), below, 1_000, auth);

        Assert.True(refused == answer, name);
    }
}
