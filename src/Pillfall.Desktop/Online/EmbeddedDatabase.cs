using Pillfall.Engine.Diagnostics;
using Pillfall.Engine.Hosting;
using Pillfall.Game.Online;
using Pillfall.RealtimeDb;

namespace Pillfall.Desktop.Online;

/// <summary>
/// The local realtime database the game uses when "Database:Url" is "embedded": started on a free loopback
/// port off the main thread, its store in the data folder. The game's first request waits for it in a
/// routine, so the first frame never does.
/// </summary>
public sealed class EmbeddedDatabase : IAsyncDisposable
{
    private readonly Task<RealtimeDbServer> _server;

    private EmbeddedDatabase(Task<RealtimeDbServer> server) => _server = server;

    /// <summary>Starts the service if the settings ask for it; otherwise returns null and the setting's address is used.</summary>
    public static EmbeddedDatabase? StartIfWanted(EngineContext engine, string dataPath, DebugLog log, Task? startAfter = null)
    {
        if (!DatabaseEndpoint.IsEmbedded(engine.Settings)) return null;
        var options = new RealtimeDbOptions
        {
            DataDirectory = Path.Combine(dataPath, "database"),
            // Only this game reaches it: no web page (no CORS allowance, no foreign Host name), and no write limit.
            RequireLoopbackHost = true,
            // Local profiles get their write tokens from it; only this computer can ask, through its own loopback name.
            IssueLocalTokens = true,
            Log = line => log.Write(LogLevel.Info, line),
        };
        var server = startAfter is null
            ? RealtimeDbServer.StartAsync(options)
            : startAfter.ContinueWith(_ => RealtimeDbServer.StartAsync(options), TaskScheduler.Default).Unwrap();
        var baseUrl = server.ContinueWith(t =>
        {
            if (t.IsFaulted) log.Write(LogLevel.Error, $"The local database could not start: {t.Exception!.GetBaseException().Message}; playing offline");
            return t.Result.BaseUri.ToString().TrimEnd('/');
        }, TaskScheduler.Default);
        DatabaseEndpoint.For(engine).Set(baseUrl);
        return new EmbeddedDatabase(server);
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            await (await _server.ConfigureAwait(false)).DisposeAsync().ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // It never started; there is nothing to stop.
        }
    }
}
