using System.Globalization;

namespace Pillfall.RealtimeDb.Data;

/// <summary>A primitive value: a boolean, a number or a string.</summary>
internal sealed class LeafNode : Node
{
    public static readonly LeafNode True = new(LeafKind.Boolean, 1, 0, null);
    public static readonly LeafNode False = new(LeafKind.Boolean, 0, 0, null);

    private const double TwoTo63 = 9_223_372_036_854_775_808.0;

    private static readonly LeafNode?[] SmallIntegers = new LeafNode?[1024];

    private LeafNode(LeafKind kind, long integer, double number, string? text)
    {
        Kind = kind;
        Integer = integer;
        Number = number;
        Text = text;
    }

    public LeafKind Kind { get; }

    public long Integer { get; }

    public double Number { get; }

    public string? Text { get; }

    public bool IsNumber => Kind is LeafKind.Integer or LeafKind.Double;

    public bool Boolean => Integer != 0;

    /// <summary>The number as a double, whichever way it was written.</summary>
    public double AsDouble => Kind == LeafKind.Integer ? Integer : Number;

    public static LeafNode Of(bool value) => value ? True : False;

    public static LeafNode Of(long value)
    {
        if ((ulong)value >= (ulong)SmallIntegers.Length)
        {
            return new(LeafKind.Integer, value, 0, null);
        }
        // Nodes never change: one node serves every small whole number written (levels, counts), not one a record.
        ref var known = ref SmallIntegers[value];
        return Volatile.Read(ref known) ?? (known = new(LeafKind.Integer, value, 0, null));
    }

    public static LeafNode Of(string value) => new(LeafKind.String, 0, 0, value);

    /// <summary>
    /// A double. A whole number that fits in 64 bits is kept as an integer, so "5.0", "1e3" and "-0.0" read
    /// back as 5, 1000 and 0, as the hosted service answers them; a client that reads integers can read it.
    /// Beyond the double range the hosted service stores the text "Infinity", and so do we.
    /// </summary>
    public static LeafNode Of(double value)
    {
        if (double.IsPositiveInfinity(value))
        {
            return Of("Infinity");
        }
        if (double.IsNegativeInfinity(value))
        {
            return Of("-Infinity");
        }
        if (double.IsInteger(value) && value >= -TwoTo63 && value < TwoTo63)
        {
            return Of((long)value);
        }
        return new LeafNode(LeafKind.Double, 0, value, null);
    }

    public override Node? Child(string key) => null;

    public override string ToString() => Kind switch
    {
        LeafKind.Boolean => Boolean ? "true" : "false",
        LeafKind.Integer => Integer.ToString(CultureInfo.InvariantCulture),
        LeafKind.Double => JavaNumberFormat.Format(Number),
        _ => Text!,
    };
}
