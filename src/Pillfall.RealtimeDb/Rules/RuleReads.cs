namespace Pillfall.RealtimeDb.Rules;

/// <summary>
/// What a rule check looked at: every location it read in the data before or after the write, and
/// whether it asked the time. A check made against one version of the tree holds for another when
/// the same locations hold the same nodes there (nodes never change) and the time was not asked.
/// </summary>
internal sealed class RuleReads
{
    // A record's check reads a few dozen locations: room for them from the start, not grown step by step.
    private readonly List<(string[] Path, bool FromNewData)> _paths = new(32);

    public IReadOnlyList<(string[] Path, bool FromNewData)> Paths => _paths;

    public bool UsedNow { get; private set; }

    public void Read(string[] path, bool fromNewData) => _paths.Add((path, fromNewData));

    public void ReadNow() => UsedNow = true;
}
