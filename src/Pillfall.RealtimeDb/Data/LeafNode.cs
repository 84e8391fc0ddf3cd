using System.Globalization;

namespace Pillfall.RealtimeDb.Data;

/// <summary>
/// A primitive value: a boolean, a number or a string. Each kind is a class of one field, so a leaf is the
/// smallest object there is: records keep several, for as long as they live.
/// </summary>
internal abstract class LeafNode : Node
{
    public static readonly LeafNode True = new BooleanLeaf(true);
    public static readonly LeafNode False = new BooleanLeaf(false);

    private const double TwoTo63 = 9_223_372_036_854_775_808.0;

    private static readonly LeafNode?[] SmallIntegers = new LeafNode?[1024];

    private LeafNode()
    {
    }

    public abstract LeafKind Kind { get; }

    /// <summary>The whole number of an integer leaf (1 or 0 for a boolean).</summary>
    public virtual long Integer => 0;

    /// <summary>The number of a double leaf.</summary>
    public virtual double Number => 0;

    public virtual string? Text => null;

    public bool IsNumber => Kind is LeafKind.Integer or LeafKind.Double;

    public bool Boolean => Integer != 0;

    /// <summary>The number as a double, whichever way it was written.</summary>
    public double AsDouble => Kind == LeafKind.Integer ? Integer : Number;

    public static LeafNode Of(bool value) => value ? True : False;

    public static LeafNode Of(long value)
    {
        if ((ulong)value >= (ulong)SmallIntegers.Length)
        {
            return new IntegerLeaf(value);
        }
        // Nodes never change: one node serves every small whole number written (levels, counts), not one a record.
        ref var known = ref SmallIntegers[value];
        return Volatile.Read(ref known) ?? (known = new IntegerLeaf(value));
    }

    public static LeafNode Of(string value) => new TextLeaf(value);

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
        return new DoubleLeaf(value);
    }

    public override Node? Child(string key) => null;

    public override string ToString() => Kind switch
    {
        LeafKind.Boolean => Boolean ? "true" : "false",
        LeafKind.Integer => Integer.ToString(CultureInfo.InvariantCulture),
        LeafKind.Double => JavaNumberFormat.Format(Number),
        _ => Text!,
    };

    private sealed class BooleanLeaf(bool value) : LeafNode
    {
        public override LeafKind Kind => LeafKind.Boolean;

        public override long Integer { get; } = value ? 1 : 0;
    }

    private sealed class IntegerLeaf(long value) : LeafNode
    {
        public override LeafKind Kind => LeafKind.Integer;

        public override long Integer { get; } = value;
    }

    private sealed class DoubleLeaf(double value) : LeafNode
    {
        public override LeafKind Kind => LeafKind.Double;

        public override double Number { get; } = value;
    }

    private sealed class TextLeaf(string value) : LeafNode
    {
        public override LeafKind Kind => LeafKind.String;

        public override string? Text { get; } = value;
    }
}
