using System.Collections.Immutable;
using System.Text;
using System.Threading.Channels;
using Pillfall.RealtimeDb.Data;
using Pillfall.RealtimeDb.Queries;
using Pillfall.RealtimeDb.Rules;

namespace Pillfall.RealtimeDb.Storage;

/// <summary>
/// The database: an in-memory tree for reads and one writer that checks the rules, stores
/// each batch of waiting writes in one SQLite transaction, and only after the commit makes the
/// new tree visible and lets the replies go. Writes that arrive while a commit is on its way
/// to disk share the next one, which is how many clients get through one disk sync.
/// </summary>
internal sealed class Database : IAsyncDisposable
{
    private const int BatchLimit = 512;

    private readonly SqliteStore _store;
    private readonly Channel<PendingWrite> _queue = Channel.CreateUnbounded<PendingWrite>(new UnboundedChannelOptions { SingleReader = true });
    private readonly TimeProvider _clock;
    private readonly Action<string> _log;
    private readonly int _maxPending;
    private readonly long _maxStoreBytes;
    private readonly Action? _beforeEachBatch;
    private readonly TaskCompletionSource _writerDone = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private DbState _state;
    private long _storeBytes;
    private int _pending;

    // A disk that refuses one batch usually refuses the next thousands too: the first is logged, the rest counted.
    private int _refusedRun;
    private int _refusedUnreported;
    private long _lastRefusalReport;

    private Database(SqliteStore store, RuleSet rules, DbState state, RealtimeDbOptions options, Action<string> log)
    {
        _store = store;
        Rules = rules;
        _state = state;
        _storeBytes = Node.JsonBytes(state.Root);
        _clock = options.Clock;
        _log = log;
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
        var store = SqliteStore.Open(options.DataDirectory, options.StorePageLimit);
        try
        {
            var root = store.Load();
            if (!store.IsSeeded)
            {
                root = Seed(store, root, seedJson);
            }
            var indexes = rules.FixedIndexes()
                .Select(d => ChildIndex.Build(d, root))
                .ToImmutableDictionary(i => i.Definition.Id);
            return new Database(store, rules, new DbState(root, indexes), options, log);
        }
        catch
        {
            store.Dispose();
            throw;
        }
    }

    /// <summary>Queues a write on behalf of <paramref name="auth"/>; the task ends once it is on disk, refused, or failed.</summary>
    public Task<WriteOutcome> WriteAsync(IReadOnlyList<KeyValuePair<string[], Node?>> sets, RuleValue auth)
    {
        if (Interlocked.Increment(ref _pending) > _maxPending)
        {
            Interlocked.Decrement(ref _pending);
            return Task.FromResult(WriteOutcome.Busy);
        }
        var write = new PendingWrite(sets, auth);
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
        _store.Dispose();
    }

    private static Node? Seed(SqliteStore store, Node? root, string seedJson)
    {
        var seed = JsonNodeReader.ReadValue(Encoding.UTF8.GetBytes(seedJson), []);
        store.Begin();
        try
        {
            if (seed is BranchNode branch)
            {
                foreach (var (key, value) in branch.Children)
                {
                    if (root?.Child(key) is null)
                    {
                        root = Node.SetAt(root, [key], value);
                        store.Set(root, [key]);
                    }
                }
            }
            store.MarkSeeded();
            store.Commit();
            return root;
        }
        catch
        {
            store.Rollback();
            throw;
        }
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

    private void WriteBatches()
    {
        var batch = new List<PendingWrite>(BatchLimit);
        var outcomes = new List<WriteOutcome>(BatchLimit);
        while (_queue.Reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            _beforeEachBatch?.Invoke();
            batch.Clear();
            outcomes.Clear();
            while (batch.Count < BatchLimit && _queue.Reader.TryRead(out var write))
            {
                batch.Add(write);
            }
            var state = _state;
            var storeBytes = _storeBytes;
            try
            {
                _store.Begin();
                foreach (var write in batch)
                {
                    var (outcome, after) = Apply(state, write, ref storeBytes);
                    outcomes.Add(outcome);
                    state = after;
                }
                _store.Commit();
                _storeBytes = storeBytes;
                Volatile.Write(ref _state, state);
                NoteStored();
            }
            catch (Exception e)
            {
                _store.Rollback();
                NoteRefused(batch.Count, e);
                outcomes.Clear();
                outcomes.AddRange(batch.Select(_ => WriteOutcome.Failed));
            }
            Interlocked.Add(ref _pending, -batch.Count);
            for (var i = 0; i < batch.Count; i++)
            {
                batch[i].Done.TrySetResult(outcomes[i]);
            }
        }
    }

    /// <summary>
    /// One write against the state so far in the batch: the new tree is made once, checked against the
    /// rules and the size limit, and only then indexed and stored.
    /// </summary>
    private (WriteOutcome, DbState) Apply(DbState state, PendingWrite write, ref long storeBytes)
    {
        var sets = write.Sets;
        var roots = new Node?[sets.Count];
        var newRoot = state.Root;
        for (var i = 0; i < sets.Count; i++)
        {
            newRoot = Node.SetAt(newRoot, sets[i].Key, sets[i].Value);
            roots[i] = newRoot;
        }
        var now = Now;
        var bytes = storeBytes;
        foreach (var (path, _) in sets)
        {
            if (!Rules.CanWrite(state.Root, newRoot, path, now, write.Auth) || !Rules.Validates(state.Root, newRoot, path, now, write.Auth))
            {
                return (WriteOutcome.Denied, state);
            }
            bytes += Node.JsonBytesAt(newRoot, path) - Node.JsonBytesAt(state.Root, path);
        }
        if (bytes > storeBytes && bytes > _maxStoreBytes)
        {
            return (WriteOutcome.StoreFull, state);
        }
        var next = state;
        for (var i = 0; i < sets.Count; i++)
        {
            next = next.With(sets[i].Key, roots[i]);
            _store.Set(newRoot, sets[i].Key);
        }
        storeBytes = bytes;
        return (WriteOutcome.Committed, next);
    }

    private void NoteRefused(int writes, Exception e)
    {
        var now = Now;
        if (++_refusedRun == 1)
        {
            _log($"A write batch of {writes} could not be stored and was refused: {e.Message} (further refusals are counted, not listed)");
            _lastRefusalReport = now;
            return;
        }
        _refusedUnreported++;
        if (now - _lastRefusalReport >= 60_000)
        {
            _log($"{_refusedUnreported} more write batches could not be stored in the last minute: {e.Message}");
            _refusedUnreported = 0;
            _lastRefusalReport = now;
        }
    }

    private void NoteStored()
    {
        if (_refusedRun > 0)
        {
            _log($"Writes are stored again, after {_refusedRun} refused write batches.");
            _refusedRun = 0;
            _refusedUnreported = 0;
        }
    }
}
