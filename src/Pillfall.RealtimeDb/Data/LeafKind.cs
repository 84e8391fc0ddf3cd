namespace Pillfall.RealtimeDb.Data;

/// <summary>The kinds of value a leaf holds; numbers keep whether they were written as integers.</summary>
internal enum LeafKind
{
    Boolean = 1,
    Integer = 2,
    Double = 3,
    String = 4,
}
