namespace Pillfall.RealtimeDb.Data;

/// <summary>
/// The hosted key order: keys that read as 32-bit integers first, by value (a longer spelling
/// of the same number after the shorter one), then every other key in code-unit order.
/// </summary>
internal sealed class KeyComparer : IComparer<string>
{
    public static readonly KeyComparer Instance = new();

    public int Compare(string? x, string? y)
    {
        if (ReferenceEquals(x, y))
        {
            return 0;
        }
        if (x is null)
        {
            return -1;
        }
        if (y is null)
        {
            return 1;
        }
        var xIsInt = TryParseInt(x, out var xi);
        var yIsInt = TryParseInt(y, out var yi);
        if (xIsInt && yIsInt)
        {
            var byValue = xi.CompareTo(yi);
            return byValue != 0 ? byValue : x.Length.CompareTo(y.Length);
        }
        if (xIsInt)
        {
            return -1;
        }
        if (yIsInt)
        {
            return 1;
        }
        return string.CompareOrdinal(x, y);
    }

    /// <summary>A key made of an optional minus and digits whose value fits in 32 bits.</summary>
    public static bool TryParseInt(string key, out int value)
    {
        value = 0;
        if (key.Length is 0 or > 11)
        {
            return false;
        }
        var start = key[0] == '-' ? 1 : 0;
        if (key.Length == start)
        {
            return false;
        }
        long number = 0;
        for (var i = start; i < key.Length; i++)
        {
            var c = key[i];
            if (c is < '0' or > '9')
            {
                return false;
            }
            number = number * 10 + (c - '0');
            if (number > int.MaxValue + 1L)
            {
                return false;
            }
        }
        if (start == 1)
        {
            number = -number;
        }
        if (number is < int.MinValue or > int.MaxValue)
        {
            return false;
        }
        value = (int)number;
        return true;
    }
}
