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
    private readonly TaskCompletionSource _writerDone = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private DbState _state;
    private int _pending;

    private Database(SqliteStore store, RuleSet rules, DbState state, TimeProvider clock, Action<string> log, int maxPending)
    {
        _store = store;
        Rules = rules;
        _state = state;
        _clock = clock;
        _log = log;
        _maxPending = maxPending;
        PushIds = new PushIdGenerator(clock);
        // One thread of its own: SQLite calls block, and the writer must not wait behind request work.
        var thread = new Thread(WriteLoop) { IsBackground = true, Name = "Realtime database writer" };
        thread.Start();
    }

    public RuleSet Rules { get; }

    public PushIdGenerator PushIds { get; }

    public DbState Current => Volatile.Read(ref _state);

    public long Now => _clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>Opens the store, seeds a fresh one from <paramref name="seedJson"/>, and builds the indexes.</summary>
    public static Database Open(string directory, RuleSet rules, string seedJson, TimeProvider clock, Action<string> log, int maxPending)
    {
        var store = SqliteStore.Open(directory);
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
            return new Database(store, rules, new DbState(root, indexes), clock, log, maxPending);
        }
        catch
        {
            store.Dispose();
            throw;
        }
    }

    /// <summary>Queues a write; the task ends once it is on disk, refused, or failed.</summary>
    public Task<WriteOutcome> WriteAsync(IReadOnlyList<KeyValuePair<string[], Node?>> sets)
    {
        if (Interlocked.Increment(ref _pending) > _maxPending)
        {
            Interlocked.Decrement(ref _pending);
            return Task.FromResult(WriteOutcome.Busy);
        }
        var write = new PendingWrite(sets);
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
            batch.Clear();
            outcomes.Clear();
            while (batch.Count < BatchLimit && _queue.Reader.TryRead(out var write))
            {
                batch.Add(write);
            }
            var before = _state;
            var state = before;
            try
            {
                _store.Begin();
                foreach (var write in batch)
                {
                    var (outcome, after) = Apply(state, write);
                    outcomes.Add(outcome);
                    state = after;
                }
                _store.Commit();
                Volatile.Write(ref _state, state);
            }
            catch (Exception e)
            {
                _store.Rollback();
                _log($"A write batch of {batch.Count} could not be stored and was refused: {e.Message}");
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

    private (WriteOutcome, DbState) Apply(DbState state, PendingWrite write)
    {
        var newRoot = state.Root;
        foreach (var (path, value) in write.Sets)
        {
            newRoot = Node.SetAt(newRoot, path, value);
        }
        var now = Now;
        foreach (var (path, _) in write.Sets)
        {
            if (!Rules.CanWrite(state.Root, newRoot, path, now) || !Rules.Validates(state.Root, newRoot, path, now))
            {
                return (WriteOutcome.Denied, state);
            }
        }
        var next = state;
        foreach (var (path, value) in write.Sets)
        {
            next = next.With(path, Node.SetAt(next.Root, path, value));
            _store.Set(next.Root, path);
        }
        return (WriteOutcome.Committed, next);
    }
}
