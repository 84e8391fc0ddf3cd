using Pillfall.Engine.Diagnostics;
using Pillfall.Engine.Hosting;
using Pillfall.Game.Online.Database;
using Pillfall.RealtimeDb;

namespace Pillfall.Desktop.Online;

/// <summary>
/// The local realtime database the game uses when "Database:Url" is "embedded": started on a free loopback
/// port off the main thread, its store in the data folder, the first time the game needs it (a run that asks
/// nothing online never loads the service). The game's first request waits for it in a routine, so no frame does.
/// </summary>
public sealed class EmbeddedDatabase : IAsyncDisposable
{
    private readonly object _gate = new();
    private readonly RealtimeDbOptions _options;
    private readonly Task? _startAfter;
    private readonly DebugLog _log;
    private Task<RealtimeDbServer>? _server;
    private bool _disposed;

    private EmbeddedDatabase(RealtimeDbOptions options, Task? startAfter, DebugLog log)
    {
        _options = options;
        _startAfter = startAfter;
        _log = log;
    }

    /// <summary>
    /// Hands the game a service that starts on first need if the settings ask for one; otherwise returns null
    /// and the setting's address is used. <paramref name="startAfter"/>, when given, holds a start back until it
    /// completes (the desktop passes its first frame).
    /// </summary>
    public static EmbeddedDatabase? StartIfWanted(EngineContext engine, string dataPath, DebugLog log, Task? startAfter = null)
    {
        if (!DatabaseEndpoint.IsEmbedded(engine.Settings)) return null;
        var database = new EmbeddedDatabase(new RealtimeDbOptions
        {
            DataDirectory = Path.Combine(dataPath, "database"),
            // Only this game reaches it: no web page (no CORS allowance, no foreign Host name), and no write limit.
            RequireLoopbackHost = true,
            // Local profiles get their write tokens from it; only this computer can ask, through its own loopback name.
            IssueLocalTokens = true,
            Log = line => log.Write(LogLevel.Info, line),
        }, startAfter, log);
        DatabaseEndpoint.For(engine).SetOnFirstNeed(database.StartAddress);
        return database;
    }

    private Task<string> StartAddress()
    {
        Task<RealtimeDbServer> server;
        lock (_gate)
        {
            if (_disposed) return Task.FromException<string>(new ObjectDisposedException(nameof(EmbeddedDatabase)));
            server = _server ??= _startAfter is null
                ? Task.Run(() => RealtimeDbServer.StartAsync(_options))
                : _startAfter.ContinueWith(_ => RealtimeDbServer.StartAsync(_options), TaskScheduler.Default).Unwrap();
        }
        return server.ContinueWith(t =>
        {
            if (t.IsFaulted) _log.Write(LogLevel.Error, $"The local database could not start: {t.Exception!.GetBaseException().Message}; playing offline");
            return t.Result.BaseUri.ToString().TrimEnd('/');
        }, TaskScheduler.Default);
    }

    public async ValueTask DisposeAsync()
    {
        Task<RealtimeDbServer>? server;
        lock (_gate)
        {
            _disposed = true;
            server = _server;
        }
        if (server is null) return;
        try
        {
            await (await server.ConfigureAwait(false)).DisposeAsync().ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // It never started; there is nothing to stop.
        }
    }
}
