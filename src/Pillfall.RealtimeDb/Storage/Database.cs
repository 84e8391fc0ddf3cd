using System.Collections.Immutable;
using System.Threading.Channels;
using Pillfall.RealtimeDb.Data;
using Pillfall.RealtimeDb.Queries;
using Pillfall.RealtimeDb.Rules;

namespace Pillfall.RealtimeDb.Storage;

/// <summary>
/// The database: an in-memory tree for reads and one writer that stores each batch of waiting
/// writes in one SQLite transaction, and only after the commit makes the new tree visible and lets
/// the replies go. Writes that arrive while a commit is on its way to disk share the next one,
/// which is how many clients get through one disk sync. The rules are checked on the requests'
/// threads; the writer only confirms each verdict still holds, in order, and applies the batch's
/// tree and index changes together.
/// </summary>
internal sealed class Database : IAsyncDisposable
{
    private const int BatchLimit = 512;

    /// <summary>From this many sets in a batch, its indexes are brought up to date beside the commit, not before it.</summary>
    private const int ParallelIndexing = 16;

    /// <summary>
    /// How long (1 ms) the writer and its index thread look for more work before they sleep: a little more than the
    /// time from one answer to that client's next write, which on a busy machine is often past 0.4 ms.
    /// </summary>
    internal static readonly long SpinTicks = System.Diagnostics.Stopwatch.Frequency / 1000;

    private readonly SqliteStore _store;
    // The writer waits on this queue: a write that arrives completes that wait on the caller's thread, so the
    // writer wakes at once instead of after a hop through the thread pool.
    private readonly Channel<PendingWrite> _queue = Channel.CreateUnbounded<PendingWrite>(new UnboundedChannelOptions { SingleReader = true, AllowSynchronousContinuations = true });
    private readonly TimeProvider _clock;
    private readonly Action<string> _log;
    private readonly RefusalLog _refusals;
    private readonly int _maxPending;
    private readonly long _maxStoreBytes;
    private readonly Action? _beforeEachBatch;
    private readonly IndexWorker _indexer = new();
    private readonly TaskCompletionSource _writerDone = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private DbState _state;
    private long _storeBytes;
    private int _pending;

    private Database(SqliteStore store, RuleSet rules, DbState state, RealtimeDbOptions options, Action<string> log)
    {
        _store = store;
        Rules = rules;
        _state = state;
        _storeBytes = Node.JsonBytes(state.Root);
        _clock = options.Clock;
        _log = log;
        _refusals = new RefusalLog(log);
        _maxPending = options.MaxPendingWrites;
        _maxStoreBytes = options.MaxStoreBytes;
        _beforeEachBatch = options.BeforeEachBatch;
        PushIds = new PushIdGenerator(_clock);
        // One thread of its own: SQLite calls block, and the writer must not wait behind request work.
        var thread = new Thread(WriteLoop) { IsBackground = true, Name = "Realtime database writer" };
        thread.Start();
    }

    public RuleSet Rules { get; }

    public PushIdGenerator PushIds { get; }

    public DbState Current => Volatile.Read(ref _state);

    public long Now => _clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>Opens the store, seeds a fresh one from <paramref name="seedJson"/>, and builds the indexes.</summary>
    public static Database Open(RealtimeDbOptions options, RuleSet rules, string seedJson, Action<string> log)
    {
        try
        {
            return OpenStore(options, rules, seedJson, log);
        }
        catch (Exception e) when (StoreFile.Unusable(options.DataDirectory, e) is { } unusable)
        {
            // A damaged or unwritable store is the operator's to mend: said so, like a bad rules file, not a crash.
            throw unusable;
        }
    }

    private static Database OpenStore(RealtimeDbOptions options, RuleSet rules, string seedJson, Action<string> log)
    {
        var store = SqliteStore.Open(options.DataDirectory, options.StorePageLimit);
        try
        {
            var root = store.Load();
            if (!store.IsSeeded)
            {
                root = StoreSeed.Merge(store, root, seedJson);
            }
            // Each index sorts the whole table on its own: they are built side by side.
            var definitions = rules.FixedIndexes().ToArray();
            var built = new ChildIndex[definitions.Length];
            Parallel.For(0, definitions.Length, i => built[i] = ChildIndex.Build(definitions[i], root));
            var indexes = built.ToImmutableDictionary(i => i.Definition.Id);
            return new Database(store, rules, new DbState(root, indexes), options, log);
        }
        catch
        {
            store.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Queues a write on behalf of <paramref name="auth"/>; the task ends once it is on disk, refused, or failed.
    /// The rules are checked here, on the caller's thread, against the latest committed version; the
    /// writer keeps that verdict when nothing it read has changed since, and checks again otherwise.
    /// </summary>
    public Task<WriteOutcome> WriteAsync(IReadOnlyList<KeyValuePair<string[], Node?>> sets, RuleValue auth)
    {
        if (!TakePendingPlace())
        {
            return Task.FromResult(WriteOutcome.Busy);
        }
        PendingWrite write;
        try
        {
            write = Prepare(sets, auth);
        }
        catch
        {
            Interlocked.Decrement(ref _pending);
            throw;
        }
        return Enqueue(write);
    }

    /// <summary>A write with its rules checked against the latest committed version, not queued yet.</summary>
    internal PendingWrite Prepare(IReadOnlyList<KeyValuePair<string[], Node?>> sets, RuleValue auth)
    {
        var prepared = new PreparedSet[sets.Count];
        for (var i = 0; i < sets.Count; i++)
        {
            prepared[i] = new PreparedSet(PathKeys.Of(sets[i].Key), sets[i].Value);
        }
        var basis = Current;
        var reads = new RuleReads();
        var allowed = Check(basis.Root, prepared, Now, auth, reads);
        var dependsOn = new List<PathKeys>(reads.Paths.Count);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var written = WrittenSets.Index(prepared);
        foreach (var (path, fromNewData) in reads.Paths)
        {
            var within = WrittenSets.Within(prepared, written, path);
            // The new data at or below a written path is the written value, whatever was there before.
            if (fromNewData && within is not null)
            {
                continue;
            }
            // Old data below a written path depends on the node at that path: one location to watch, not one per field.
            var keys = within?.Path ?? PathKeys.Of(path);
            if (seen.Add(keys.Joined))
            {
                dependsOn.Add(keys);
            }
        }
        return new PendingWrite(prepared, auth, basis, allowed, dependsOn, reads.UsedNow);
    }

    /// <summary>Queues a write prepared beforehand: its verdict may be out of date by now, as the writer finds.</summary>
    internal Task<WriteOutcome> WriteAsync(PendingWrite write) =>
        TakePendingPlace() ? Enqueue(write) : Task.FromResult(WriteOutcome.Busy);

    /// <summary>One of the <see cref="RealtimeDbOptions.MaxPendingWrites"/> places, or false when all are taken.</summary>
    private bool TakePendingPlace()
    {
        if (Interlocked.Increment(ref _pending) <= _maxPending)
        {
            return true;
        }
        Interlocked.Decrement(ref _pending);
        return false;
    }

    private Task<WriteOutcome> Enqueue(PendingWrite write)
    {
        if (!_queue.Writer.TryWrite(write))
        {
            Interlocked.Decrement(ref _pending);
            return Task.FromResult(WriteOutcome.Failed);
        }
        return write.Done.Task;
    }

    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await _writerDone.Task.ConfigureAwait(false);
        _indexer.Dispose();
        _store.Dispose();
    }

    private void WriteLoop()
    {
        try
        {
            WriteBatches();
        }
        finally
        {
            _writerDone.TrySetResult();
        }
    }

    /// <summary>
    /// Waits for the next write, or false once no more come. The writer looks for a while before it sleeps:
    /// a client's next write usually comes a round trip after its answer, and waking a sleeping thread
    /// costs as much again.
    /// </summary>
    private bool WaitForWrites()
    {
        var until = System.Diagnostics.Stopwatch.GetTimestamp() + SpinTicks;
        while (!_queue.Reader.TryPeek(out _) && System.Diagnostics.Stopwatch.GetTimestamp() < until)
        {
            Thread.SpinWait(20);
        }
        return _queue.Reader.TryPeek(out _) || _queue.Reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult();
    }

    /// <summary>Whether the rules let every set of a write happen on top of <paramref name="root"/>.</summary>
    private bool Check(Node? root, IReadOnlyList<PreparedSet> sets, long now, RuleValue auth, RuleReads? reads)
    {
        var newRoot = root;
        foreach (var set in sets)
        {
            newRoot = Node.SetAt(newRoot, set.Path.Keys, set.Value);
        }
        foreach (var set in sets)
        {
            var path = set.Path.Keys;
            if (!Rules.CanWrite(root, newRoot, path, now, auth, reads) || !Rules.Validates(root, newRoot, path, now, auth, reads))
            {
                return false;
            }
        }
        return true;
    }

    private void WriteBatches()
    {
        var batch = new List<PendingWrite>(BatchLimit);
        var outcomes = new List<WriteOutcome>(BatchLimit);
        var batchState = new BatchState();
        while (WaitForWrites())
        {
            _beforeEachBatch?.Invoke();
            batch.Clear();
            outcomes.Clear();
            while (batch.Count < BatchLimit && _queue.Reader.TryRead(out var write))
            {
                batch.Add(write);
            }
            var start = _state;
            var storeBytes = _storeBytes;
            batchState.Begin(start.Root);
            try
            {
                foreach (var write in batch)
                {
                    outcomes.Add(Apply(start, batchState, write, ref storeBytes));
                }
                var accepted = batchState.Accepted;
                DbState next = start;
                if (accepted.Count > 0 && _store.MayJournal(accepted))
                {
                    // The journal needs only each set's row, made on the request's thread: the new tree and
                    // its indexes are made while the rows go to disk, and show only once both are done.
                    _indexer.Begin(() => start.AfterBatch(batchState.Tree(), accepted));
                    try
                    {
                        _store.Begin();
                        _store.Journal(accepted);
                        _store.Commit();
                    }
                    finally
                    {
                        next = _indexer.Finish();
                    }
                }
                else if (accepted.Count > 0)
                {
                    var root = batchState.Tree();
                    // Indexes follow the whole batch at once, each changed child taken out and put back once;
                    // a large batch's while its rows go to disk. The new version shows only once both are done.
                    var beside = accepted.Count >= ParallelIndexing;
                    if (beside)
                    {
                        _indexer.Begin(() => start.AfterBatch(root, accepted));
                    }
                    else
                    {
                        next = start.AfterBatch(root, accepted);
                    }
                    try
                    {
                        _store.Begin();
                        _store.Write(root, accepted);
                        _store.Commit();
                    }
                    finally
                    {
                        // Waited for whichever way the commit went: the batch's lists are used again next time.
                        if (beside)
                        {
                            next = _indexer.Finish();
                        }
                    }
                }
                _storeBytes = storeBytes;
                Volatile.Write(ref _state, next);
                _refusals.Stored();
            }
            catch (Exception e)
            {
                _store.Rollback();
                _refusals.Refused(batch.Count, e, Now);
                outcomes.Clear();
                outcomes.AddRange(batch.Select(_ => WriteOutcome.Failed));
            }
            Interlocked.Add(ref _pending, -batch.Count);
            for (var i = 0; i < batch.Count; i++)
            {
                batch[i].Done.TrySetResult(outcomes[i]);
            }
            // Once the batch is answered: the writes that wait meanwhile share the next commit.
            if (_store.FoldDue && !_store.TryFold())
            {
                _log("The write journal could not be folded into the tree yet; it keeps the writes meanwhile.");
            }
        }
    }

    /// <summary>
    /// One write against the state so far in the batch: the rules' verdict (kept from the request's thread
    /// when what it read is unchanged, else found again on the tree so far), then the size limit; a write
    /// that passes joins the batch's sets.
    /// </summary>
    private WriteOutcome Apply(DbState start, BatchState batch, PendingWrite write, ref long storeBytes)
    {
        if (!Verdict(start, batch, write))
        {
            return WriteOutcome.Denied;
        }
        var bytes = storeBytes;
        foreach (var set in write.Sets)
        {
            var before = batch.Paths.Touches(set.Path) ? batch.Tree() : start.Root;
            bytes += set.Bytes - Node.JsonBytesAt(before, set.Path.Keys);
        }
        if (bytes > storeBytes && bytes > _maxStoreBytes)
        {
            return WriteOutcome.StoreFull;
        }
        storeBytes = bytes;
        batch.Accept(write.Sets);
        return WriteOutcome.Committed;
    }

    private bool Verdict(DbState start, BatchState batch, PendingWrite write)
    {
        var unchanged = !write.UsedNow;
        var sameBasis = ReferenceEquals(write.Basis.Root, start.Root);
        for (var i = 0; unchanged && i < write.DependsOn.Count; i++)
        {
            var path = write.DependsOn[i];
            unchanged = !batch.Paths.Touches(path)
                && (sameBasis || ReferenceEquals(write.Basis.Root?.At(path.Keys), start.Root?.At(path.Keys)));
        }
        return unchanged ? write.Allowed : Check(batch.Tree(), write.Sets, Now, write.Auth, reads: null);
    }
}
