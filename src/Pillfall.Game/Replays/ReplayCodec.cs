/*
 * Turns a RoundRecording into one compact byte array and back. Write appends the fields to a list
 * in a fixed order and seals them with a checksum; TryRead checks the file as a whole first, then
 * pulls the same fields in the same order through Reader. Nothing in the bytes names a field, so a
 * change to one side has to be made on the other, with a new format version. A failed read leaves
 * Reader.Ok false for good, which lets TryRead read a group of fields and check once after it.
 */
using System.Buffers.Binary;
using System.Text;
using Pillfall.Game.Board.Rules;

namespace Pillfall.Game.Replays;

/// <summary>
/// The replay file: "PFRP", the format version, the rules version, the game version, then the round's start
/// (<see cref="ReplayHeader"/>) and its entries (<see cref="RoundRecording"/>) as varints, and a 32-bit FNV-1a
/// checksum of everything before it. Reading checks every field and refuses with a message the player can read;
/// it never throws on what a file holds.
/// </summary>
public static class ReplayCodec
{
    public const int FormatVersion = 1;

    /// <summary>Raised whenever a change to the rules makes old rounds play differently.</summary>
    public const int RulesVersion = 1;

    /// <summary>No replay is larger: a four-hour round of the busiest fingers stays far below.</summary>
    public const int MaxBytes = 1 << 20;

    /// <summary>Four hours of steps.</summary>
    public const int MaxSteps = 4 * 60 * 60 * 60;

    /// <summary>
    /// These bytes sit at the very start, so a file of another kind is told apart before anything
    /// else is read.
    /// </summary>
    private static ReadOnlySpan<byte> Magic => "PFRP"u8;
    private const int MaxVersionBytes = 100;

    /// <summary>
    /// Ranges are not checked here: the recording must already hold what TryRead accepts, such as a
    /// width of 2 to 64 and at most 8 colours in a list.
    /// </summary>
    public static byte[] Write(RoundRecording recording)
    {
        ArgumentNullException.ThrowIfNull(recording);
        var h = recording.Header;
        var w = new List<byte>(256);
        w.AddRange(Magic);
        // One plain byte right after the magic, not a varint, so that its place stays the same and
        // a reader can tell the format before knowing the rest of the layout.
        w.Add(FormatVersion);
        Varint(w, (uint)h.RulesVersion);
        var version = Encoding.UTF8.GetBytes(h.GameVersion);
        if (version.Length > MaxVersionBytes) version = version[..MaxVersionBytes];
        Varint(w, (uint)version.Length);
        w.AddRange(version);
        w.Add((byte)(h.Practice ? 1 : 0));
        // Zigzag keeps a small negative number to one byte; cast straight to uint, -1 would take
        // five.
        Varint(w, Zig(h.Mode));
        Varint(w, Zig(h.Level));
        Varint(w, Zig(h.VirusLevel));
        w.Add((byte)h.Difficulty);
        Varint(w, (uint)h.Width);
        Varint(w, (uint)h.Height);
        Colors(w, h.VirusColors);
        Colors(w, h.HalfColors);
        Int(w, h.Seed);
        // The float's exact bits are kept, as a rounded value could make the round play
        // differently.
        Int(w, BitConverter.SingleToInt32Bits(h.ClockStart));
        Varint(w, Zig(h.StartScore));
        Int(w, BitConverter.SingleToInt32Bits(h.TickRateMillis));
        Varint(w, (uint)recording.Entries.Count);
        foreach (var e in recording.Entries)
        {
            Varint(w, e.Value);
            Varint(w, (uint)e.Run);
        }
        // The span looks straight into the list's own storage, so the sum has to be finished
        // before Int adds to the list.
        var sum = Fnv(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(w));
        Int(w, (int)sum);
        return w.ToArray();
    }

    /// <summary>The recording in these bytes, or false and why it cannot be played.</summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, out RoundRecording recording, out string message)
    {
        recording = null!;
        if (bytes.Length > MaxBytes)
        {
            message = $"the file is too large for a replay ({bytes.Length} bytes; at most {MaxBytes})";
            return false;
        }
        // Five bytes at least, so the format byte can be indexed below.
        if (bytes.Length < Magic.Length + 1 || !bytes[..Magic.Length].SequenceEqual(Magic))
        {
            message = "the file is not a replay";
            return false;
        }
        if (bytes[Magic.Length] != FormatVersion)
        {
            message = $"the replay is of format {bytes[Magic.Length]}, and this game reads format {FormatVersion}";
            return false;
        }
        // Nine bytes is the least that holds magic, format and checksum apart. The format is
        // checked before this, so a file of another format gets the message about its format.
        if (bytes.Length < Magic.Length + 1 + 4)
        {
            message = "the replay is cut short";
            return false;
        }
        // The sum covers the magic and format byte too, just as Write computed it.
        var body = bytes[..^4];
        var stored = (uint)BinaryPrimitives.ReadInt32LittleEndian(bytes[^4..]);
        if (Fnv(body) != stored)
        {
            message = "the replay is damaged or cut short";
            return false;
        }
        var r = new Reader(body[(Magic.Length + 1)..]);
        var rules = r.Varint();
        var versionLength = r.Varint();
        // The length is checked before the cast and the read, so no huge value turns into a
        // negative int.
        var version = versionLength <= MaxVersionBytes && r.Ok ? r.Text((int)versionLength) : "";
        if (!r.Ok || versionLength > MaxVersionBytes)
        {
            message = "the replay's version is unreadable";
            return false;
        }
        // This waits until the version text is read, so the message can name it, and comes before
        // the round's fields, which other rules might fill differently.
        if (rules != RulesVersion)
        {
            message = $"the replay was recorded with version {Shown(version)}, whose rules differ from this version's";
            return false;
        }
        // No read is checked on its own here: past the end each gives zero or null, and the one
        // test below catches it.
        var flags = r.Byte();
        var mode = Unzig(r.Varint());
        var level = Unzig(r.Varint());
        var virusLevel = Unzig(r.Varint());
        var difficulty = r.Byte();
        var width = r.Varint();
        var height = r.Varint();
        var virusColors = r.Colors();
        var halfColors = r.Colors();
        var seed = r.Int();
        var clock = BitConverter.Int32BitsToSingle(r.Int());
        var score = Unzig(r.Varint());
        var rate = BitConverter.Int32BitsToSingle(r.Int());
        var count = r.Varint();
        message = "the replay's round is not one this game can set up";
        // Colour lists need their own null test, because a bad count or colour leaves Ok true. The
        // limit on count also makes its cast to int fit; a file within MaxBytes could not hold
        // that many entries, each taking two bytes or more.
        if (!r.Ok || flags > 1 || difficulty > (byte)Difficulty.HI || width is < 2 or > 64 || height is < 1 or > 128
            || virusColors is null || halfColors is null || halfColors.Length == 0 || !float.IsFinite(clock)
            || !float.IsFinite(rate) || rate <= 0 || score < 0 || level < 0 || virusLevel < 0 || count > (uint)MaxBytes)
            return false;
        // The count is only a claim until the entries are read, so at most 4096 places are
        // reserved and the list grows from there.
        var entries = new List<ReplayEntry>((int)Math.Min(count, 4096));
        long steps = 0;
        Span<ReplayMove> moves = stackalloc ReplayMove[RoundRecording.MovesPerEntry];
        for (var i = 0u; i < count; i++)
        {
            var value = r.Varint();
            var run = r.Varint();
            // A run of zero is refused because ReplayPlayer counts a repeat after making it, and
            // would play the entry once anyway.
            if (!r.Ok || run == 0 || run > MaxSteps)
            {
                message = "the replay's moves are damaged";
                return false;
            }
            var n = RoundRecording.MovesOf(value, moves);
            foreach (var m in moves[..n])
                if (m is < ReplayMove.Left or > ReplayMove.TurnCounterClockwise)
                {
                    message = "the replay's moves are damaged";
                    return false;
                }
            // An entry with NoStep carries moves but does not advance the round, so it adds
            // nothing to the length and may stand only once.
            if ((value & RoundRecording.NoStep) == 0) steps += run;
            else if (run != 1)
            {
                message = "the replay's moves are damaged";
                return false;
            }
            if (steps > MaxSteps)
            {
                message = "the replay is longer than any round this game records";
                return false;
            }
            entries.Add(new ReplayEntry(value, (int)run));
        }
        // The entries must use up every byte before the checksum.
        if (!r.AtEnd)
        {
            message = "the replay has data after its end";
            return false;
        }
        var header = new ReplayHeader(version, (int)rules, flags == 1, mode, level, virusLevel, (Difficulty)difficulty,
            (int)width, (int)height, virusColors, halfColors, seed, clock, score, rate);
        recording = RoundRecording.From(header, entries);
        message = "";
        return true;
    }

    // A version from a file is shown, never trusted: printable characters only, and not too many.
    private static string Shown(string version)
    {
        var clean = new string(version.Where(c => !char.IsControl(c)).Take(40).ToArray());
        return clean.Length == 0 ? "unknown" : clean;
    }

    /// <summary>
    /// One byte for the count, then one for each colour; Reader.Colors refuses a count above 8.
    /// </summary>
    private static void Colors(List<byte> w, GameColor[] colors)
    {
        w.Add((byte)colors.Length);
        foreach (var c in colors) w.Add((byte)c);
    }

    private static void Int(List<byte> w, int value)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, value);
        w.AddRange(b);
    }

    /// <summary>
    /// Seven bits to a byte, lowest first, with the high bit set while more follow: 300 becomes AC
    /// 02.
    /// </summary>
    private static void Varint(List<byte> w, uint value)
    {
        while (value >= 0x80)
        {
            w.Add((byte)(value | 0x80));
            value >>= 7;
        }
        w.Add((byte)value);
    }

    /// <summary>
    /// Folds the sign into the lowest bit: 0, -1, 1, -2 become 0, 1, 2, 3. The shift by 31 gives
    /// all ones for a negative number, which flips the other bits.
    /// </summary>
    private static uint Zig(int v) => (uint)((v << 1) ^ (v >> 31));

    private static int Unzig(uint v) => (int)(v >> 1) ^ -(int)(v & 1);

    /// <summary>
    /// Relies on the product wrapping at 32 bits, so it must not run in a checked context.
    /// </summary>
    private static uint Fnv(ReadOnlySpan<byte> data)
    {
        var h = 2166136261u;
        foreach (var b in data) h = (h ^ b) * 16777619u;
        return h;
    }

    /// <summary>
    /// A cursor over the body that reports running out through Ok instead of throwing. It is a
    /// mutable struct: a copy would move on separately, so keep it in one local.
    /// </summary>
    private ref struct Reader(ReadOnlySpan<byte> data)
    {
        private readonly ReadOnlySpan<byte> _data = data;
        private int _at;

        public bool Ok { get; private set; } = true;
        public readonly bool AtEnd => Ok && _at == _data.Length;

        public byte Byte()
        {
            if (_at >= _data.Length)
            {
                Ok = false;
                return 0;
            }
            return _data[_at++];
        }

        /// <summary>
        /// Five bytes at most. The fifth has room for only the top four bits of a uint, so anything
        /// above 0F there is refused as overflow.
        /// </summary>
        public uint Varint()
        {
            uint value = 0;
            for (var shift = 0; shift < 35; shift += 7)
            {
                var b = Byte();
                if (!Ok) return 0;
                if (shift == 28 && b > 0x0F)
                {
                    Ok = false;
                    return 0;
                }
                value |= (uint)(b & 0x7F) << shift;
                if (b < 0x80) return value;
            }
            Ok = false;
            return 0;
        }

        /// <summary>
        /// When fewer than four bytes are left the cursor jumps to the end, so the reads after it
        /// fail as well.
        /// </summary>
        public int Int()
        {
            if (_at + 4 > _data.Length)
            {
                Ok = false;
                _at = _data.Length;
                return 0;
            }
            var v = BinaryPrimitives.ReadInt32LittleEndian(_data.Slice(_at, 4));
            _at += 4;
            return v;
        }

        public string Text(int length)
        {
            if (_at + length > _data.Length)
            {
                Ok = false;
                _at = _data.Length;
                return "";
            }
            var s = Encoding.UTF8.GetString(_data.Slice(_at, length));
            _at += length;
            return s;
        }

        /// <summary>
        /// Null for a count above 8 or a colour past YELLOW; an empty list is valid here, and the
        /// caller decides whether it may be.
        /// </summary>
        public GameColor[]? Colors()
        {
            var n = Byte();
            if (!Ok || n > 8) return null;
            var colors = new GameColor[n];
            for (var i = 0; i < n; i++)
            {
                var c = Byte();
                if (!Ok || c > (byte)GameColor.YELLOW) return null;
                colors[i] = (GameColor)c;
            }
            return colors;
        }
    }
}
