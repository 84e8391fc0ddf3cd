namespace Pillfall.RealtimeDb.Storage;

/// <summary>
/// A disk that refuses one batch usually refuses the next thousands too: the first is logged, the rest counted
/// (a line a minute at most), and the return to normal said once.
/// </summary>
internal sealed class RefusalLog(Action<string> log)
{
    private int _refusedRun;
    private int _refusedUnreported;
    private long _lastRefusalReport;

    public void Refused(int writes, Exception e, long now)
    {
        if (++_refusedRun == 1)
        {
            log($"A write batch of {writes} could not be stored and was refused: {e.Message} (further refusals are counted, not listed)");
            _lastRefusalReport = now;
            return;
        }
        _refusedUnreported++;
        if (now - _lastRefusalReport >= 60_000)
        {
            log($"{_refusedUnreported} more write batches could not be stored in the last minute: {e.Message}");
            _refusedUnreported = 0;
            _lastRefusalReport = now;
        }
    }

    public void Stored()
    {
        if (_refusedRun > 0)
        {
            log($"Writes are stored again, after {_refusedRun} refused write batches.");
            _refusedRun = 0;
            _refusedUnreported = 0;
        }
    }
}
