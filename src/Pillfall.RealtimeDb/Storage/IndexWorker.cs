namespace Pillfall.RealtimeDb.Storage;

/// <summary>
/// A thread of its own that brings a batch's indexes up to date while the writer waits for the disk.
/// Not the thread pool: under load its queue is full of requests, and the writer would wait behind them.
/// </summary>
internal sealed class IndexWorker : IDisposable
{
    private readonly Thread _thread;
    private readonly ManualResetEventSlim _start = new(initialState: false);
    private readonly ManualResetEventSlim _done = new(initialState: true);
    private Func<DbState>? _job;
    private DbState? _result;
    private Exception? _error;
    private volatile bool _stopping;

    public IndexWorker()
    {
        _thread = new Thread(Work) { IsBackground = true, Name = "Realtime database indexes" };
        _thread.Start();
    }

    /// <summary>Starts <paramref name="job"/>; <see cref="Finish"/> must be called before the next one.</summary>
    public void Begin(Func<DbState> job)
    {
        _job = job;
        _result = null;
        _error = null;
        _done.Reset();
        _start.Set();
    }

    /// <summary>Waits for the job begun last and hands back its result, or throws what it threw.</summary>
    public DbState Finish()
    {
        _done.Wait();
        if (_error is not null)
        {
            throw new InvalidOperationException("The indexes could not be brought up to date.", _error);
        }
        return _result!;
    }

    public void Dispose()
    {
        _done.Wait();
        _stopping = true;
        _start.Set();
        _thread.Join();
        _start.Dispose();
        _done.Dispose();
    }

    private void Work()
    {
        while (true)
        {
            var until = System.Diagnostics.Stopwatch.GetTimestamp() + Database.SpinTicks;
            while (!_start.IsSet && System.Diagnostics.Stopwatch.GetTimestamp() < until)
            {
                Thread.SpinWait(20);
            }
            _start.Wait();
            _start.Reset();
            if (_stopping)
            {
                return;
            }
            try
            {
                _result = _job!();
            }
            catch (Exception e)
            {
                _error = e;
            }
            _job = null;
            _done.Set();
        }
    }
}
