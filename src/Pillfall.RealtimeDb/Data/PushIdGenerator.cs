namespace Pillfall.RealtimeDb.Data;

/// <summary>
/// Push ids as the hosted service makes them: 8 characters of the time in milliseconds and 12
/// random ones, from an alphabet in ASCII order, so ids sort by creation time; two ids in one
/// millisecond differ by one step in the random part, so they still sort in order.
/// </summary>
internal sealed class PushIdGenerator(TimeProvider clock)
{
    private const string Alphabet = "-0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZ_abcdefghijklmnopqrstuvwxyz";

    private readonly Lock _gate = new();
    private readonly int[] _random = new int[12];
    private long _lastTime = -1;

    public string Next()
    {
        var id = new char[20];
        lock (_gate)
        {
            var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
            if (now <= _lastTime)
            {
                now = _lastTime;
                var i = 11;
                for (; i >= 0 && _random[i] == 63; i--)
                {
                    _random[i] = 0;
                }
                if (i < 0)
                {
                    // Every id of this millisecond is used: move on to the next one.
                    now++;
                    FillRandom();
                }
                else
                {
                    _random[i]++;
                }
            }
            else
            {
                FillRandom();
            }
            _lastTime = now;
            var time = now;
            for (var i = 7; i >= 0; i--)
            {
                id[i] = Alphabet[(int)(time % 64)];
                time /= 64;
            }
            for (var i = 0; i < 12; i++)
            {
                id[8 + i] = Alphabet[_random[i]];
            }
        }
        return new string(id);
    }

    private void FillRandom()
    {
        for (var i = 0; i < 12; i++)
        {
            _random[i] = Random.Shared.Next(64);
        }
    }
}
