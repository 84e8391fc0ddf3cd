/*
 * Builds replay files in a temporary folder and checks what the codec accepts, how the store keeps
 * them and how small they are. One sample recording is the base for the damaged files, the round
 * trip and the folder test. Damaged bytes go straight to the codec, while import tests go through
 * a file on disk and a store with its own data folder. Refusals are checked by the wording of
 * their message, so changing that text affects these tests.
 */
using Pillfall.Game.Board.Rules;
using Pillfall.Game.Replays;
using Xunit;

namespace Pillfall.Game.Tests.Replay;

/// <summary>
/// Replay files that cannot be played are refused with a message and nothing written; the replays folder keeps
/// the last 50 rounds and every round marked to keep.
/// </summary>
public sealed class ReplayFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pillfall-replays-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Makes 501 steps in a 90-step pattern: a turn at position 10 and Down held from 41 to 89. The
    /// single move sits between step 500 and the last, so the sample holds both kinds of entry.
    /// Only the rules number can be varied.
    /// </summary>
    private static RoundRecording Sample(int rules = ReplayCodec.RulesVersion)
    {
        var header = new ReplayHeader("1.2.3", rules, false, 0, 3, 3, Difficulty.MID, 8, 16,
            [GameColor.RED, GameColor.BLUE, GameColor.YELLOW], [GameColor.RED, GameColor.BLUE, GameColor.YELLOW], 42, 1.5f, 0, 300);
        var r = new RoundRecording(header);
        for (var i = 0; i < 500; i++) r.AddStep(new RoundInput(DownHeld: i % 90 > 40, TurnClockwise: i % 90 == 10));
        r.AddMove(ReplayMove.Left);
        r.AddStep(RoundInput.None);
        r.Finish();
        return r;
    }

    /// <summary>
    /// Each row pairs a kind of damage with a part of the message it must produce; the names are
    /// matched in the switch of the test.
    /// </summary>
    public static TheoryData<string, string> Refused() => new()
    {
        { "truncated", "damaged or cut short" },
        { "flipped", "damaged or cut short" },
        { "format", "format 9" },
        { "rules", "whose rules differ" },
        { "not", "not a replay" },
        { "empty", "not a replay" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_file_that_cannot_be_played_is_refused_with_a_message(string damage, string said)
    {
        // The rules case is written as a sound file with a version one higher, so it is refused
        // for its rules and not for damage. It passes through the switch unchanged.
        var bytes = ReplayCodec.Write(Sample(damage == "rules" ? ReplayCodec.RulesVersion + 1 : ReplayCodec.RulesVersion));
        bytes = damage switch
        {
            "truncated" => bytes[..(bytes.Length / 2)],
            "flipped" => Flip(bytes, bytes.Length / 2),
            "format" => Set(bytes, 4, 9),
            "not" => "hello, this is text"u8.ToArray(),
            "empty" => [],
            _ => bytes,
        };
        Assert.False(ReplayCodec.TryRead(bytes, out _, out var message));
        Assert.Contains(said, message);
    }

    [Fact]
    public void A_file_past_the_cap_is_refused_unread_and_an_import_writes_nothing()
    {
        var path = Path.Combine(_dir, "huge.pfreplay");
        // One byte over the limit is the smallest size that must be refused. The content is all
        // zeros, so the message has to be about size rather than format.
        File.WriteAllBytes(path, new byte[ReplayCodec.MaxBytes + 1]);
        var store = new ReplayStore(Path.Combine(_dir, "data"));
        Assert.False(store.TryImport(path, DateTime.UtcNow, out var saved, out var message));
        Assert.Null(saved);
        Assert.Contains("too large", message);
        // Neither creating the store nor a failed import may create its folder.
        Assert.False(Directory.Exists(store.Folder));
    }

    [Fact]
    public void A_written_file_reads_back_the_same_and_imports_with_its_outcome()
    {
        var r = Sample();
        Assert.True(ReplayCodec.TryRead(ReplayCodec.Write(r), out var back, out var message), message);
        Assert.Equal(r.Entries, back.Entries);
        Assert.Equal(r.Steps, back.Steps);
        // The two color lists are emptied on both sides, as record equality does not look inside
        // collections; the remaining header values are compared.
        Assert.Equal(r.Header with { VirusColors = [], HalfColors = [] }, back.Header with { VirusColors = [], HalfColors = [] });
        var path = Path.Combine(_dir, "shared.pfreplay");
        File.WriteAllBytes(path, ReplayCodec.Write(r));
        var store = new ReplayStore(Path.Combine(_dir, "data"));
        Assert.True(store.TryImport(path, new DateTime(2027, 1, 5, 1, 2, 3, DateTimeKind.Utc), out var saved, out message), message);
        var (_, summary) = Assert.Single(store.List());
        // An imported replay is marked to keep, so the limit on rounds does not push it out.
        Assert.True(summary.Keep);
        Assert.Equal(3, summary.Level);
        Assert.Equal(saved, store.List()[0].Path);
    }

    [Fact]
    public void The_folder_keeps_the_last_50_rounds_and_every_one_marked_to_keep()
    {
        var store = new ReplayStore(_dir);
        var start = new DateTime(2027, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // The score doubles as the index. Rounds 0, 20 and 40 are marked, which leaves 57 others;
        // the newest 50 of those stay and 1 to 7 are dropped.
        for (var i = 0; i < 60; i++)
            store.Save(Sample(), new ReplaySummary(start.AddMinutes(i), 0, 3, "lost", i, 100, false, Keep: i % 20 == 0));
        var list = store.List();
        // Marked rounds come on top of the 50 and do not use up its places. The list starts with
        // the newest, number 59.
        Assert.Equal(50 + 3, list.Count);
        Assert.Equal(59, list[0].Summary.Score);
        Assert.Contains(list, r => r.Summary.Score == 0);
        Assert.Contains(list, r => r.Summary.Score == 20);
        Assert.DoesNotContain(list, r => r.Summary.Score == 5);
        Assert.Equal(50, list.Count(r => !r.Summary.Keep));
    }

    [Fact]
    public void A_minute_of_held_keys_and_turns_takes_far_less_than_a_kilobyte()
    {
        var header = Sample().Header;
        var r = new RoundRecording(header);
        // The pattern repeats every 45 steps: left for 8, a release, a turn at 15, then Down for
        // the last 14. That gives six runs of equal input per cycle, or 480 in 3600 steps, so the
        // limit leaves about two bytes a run and storing each step separately would exceed it.
        for (var i = 0; i < 3600; i++)
            r.AddStep(new RoundInput(LeftHeld: i % 45 < 8, DownHeld: i % 45 > 30, SidewaysReleased: i % 45 == 8, TurnClockwise: i % 45 == 15));
        Assert.True(ReplayCodec.Write(r).Length < 1024, $"{ReplayCodec.Write(r).Length} bytes");
    }

    /// <summary>
    /// Works on a copy. XOR with a value other than zero changes the byte whatever it was, so the
    /// damage is certain.
    /// </summary>
    private static byte[] Flip(byte[] b, int at)
    {
        var c = (byte[])b.Clone();
        c[at] ^= 0x5A;
        return c;
    }

    private static byte[] Set(byte[] b, int at, byte value)
    {
        var c = (byte[])b.Clone();
        c[at] = value;
        return c;
    }
}
