namespace Pillfall.RealtimeDb.Data;

/// <summary>
/// The paths of one update filed as a tree of their keys, so that a path lying on the way to another, or
/// below it, is found in as many steps as it has keys, not by comparing it with every path before it.
/// </summary>
internal sealed class UpdatePaths
{
    // Step 0 is the update's location; a step is found from its parent step and its key.
    private readonly Dictionary<(int Parent, string Key), int> _steps = [];
    // For each step: the number of the path ending there (-1: none), and how many steps go on below it.
    private readonly List<int> _ends = [-1];
    private readonly List<int> _below = [0];

    /// <summary>
    /// Files <paramref name="keys"/> as path number <paramref name="number"/>; false when it overlaps a path filed
    /// before. The same path again takes the earlier one's place: <paramref name="replaced"/> is that one's number, else -1.
    /// </summary>
    public bool TryAdd(string[] keys, int number, out int replaced)
    {
        replaced = -1;
        var step = 0;
        foreach (var key in keys)
        {
            if (_ends[step] >= 0)
            {
                return false;
            }
            if (!_steps.TryGetValue((step, key), out var next))
            {
                next = _ends.Count;
                _ends.Add(-1);
                _below.Add(0);
                _below[step]++;
                _steps.Add((step, key), next);
            }
            step = next;
        }
        if (_below[step] > 0)
        {
            return false;
        }
        replaced = _ends[step];
        _ends[step] = number;
        return true;
    }
}
