using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Abstractions;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;
using Pillfall.RealtimeDb.Auth;
using Pillfall.RealtimeDb.Http;
using Pillfall.RealtimeDb.Rules;
using Pillfall.RealtimeDb.Storage;

namespace Pillfall.RealtimeDb;

/// <summary>
/// The database service running in this process: the game starts it when its database setting
/// is "embedded", the standalone host for a shared leaderboard on a local network.
/// </summary>
public sealed class RealtimeDbServer : IAsyncDisposable
{
    private readonly KestrelServer _server;
    private readonly Database _database;
    private readonly RestHandler _handler;
    private readonly TokenSigner _tokens;
    private readonly TimeSpan _tokenLifetime;

    private RealtimeDbServer(KestrelServer server, Database database, RestHandler handler, TokenSigner tokens, TimeSpan tokenLifetime, IReadOnlyList<Uri> addresses)
    {
        _server = server;
        _database = database;
        _handler = handler;
        _tokens = tokens;
        _tokenLifetime = tokenLifetime;
        Addresses = addresses;
    }

    /// <summary>The first address listened on, with the real port: "http://127.0.0.1:41234/".</summary>
    public Uri BaseUri => Addresses[0];

    public IReadOnlyList<Uri> Addresses { get; }

    /// <summary>
    /// Opens the store and starts listening, on a thread-pool thread: the caller's thread never
    /// waits for the disk. The task ends when requests can be served.
    /// </summary>
    public static Task<RealtimeDbServer> StartAsync(RealtimeDbOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        return Task.Run(() => StartOnPoolAsync(options, cancellationToken), cancellationToken);
    }

    /// <summary>
    /// A signed token for a player, as the token endpoint hands it out, for a host in the same process
    /// (whatever <see cref="RealtimeDbOptions.IssueLocalTokens"/> says: the caller is trusted).
    /// </summary>
    public string IssueToken(string uid, TimeSpan? lifetime = null) => _tokens.Issue(uid, lifetime ?? _tokenLifetime);

    public async ValueTask DisposeAsync()
    {
        // As long as the web host gave requests still running before it stopped them.
        using (var drain = new CancellationTokenSource(TimeSpan.FromSeconds(30)))
        {
            await _server.StopAsync(drain.Token).ConfigureAwait(false);
        }
        _server.Dispose();
        _handler.Dispose();
        await _database.DisposeAsync().ConfigureAwait(false);
    }

    private static async Task<RealtimeDbServer> StartOnPoolAsync(RealtimeDbOptions options, CancellationToken cancellationToken)
    {
        var log = options.Log ?? (_ => { });
        var rules = RuleSet.Parse(ReadText(options.RulesFile, "database.rules.json"));
        var seed = ReadText(options.SeedFile, "seed.json");
        var tokens = new TokenSigner(() => SigningKey.LoadOrCreate(options.DataDirectory, log), options.Clock);
        var database = Database.Open(options, rules, seed, log);
        RestHandler? handler = null;
        KestrelServer? server = null;
        try
        {
            // Before any request: the key's rights are narrowed now, not at the first token, and a link in its place stops the start.
            SigningKey.CheckAtStart(options.DataDirectory, log);
            // Kestrel alone, without the web host around it: the service needs no dependency injection, routing,
            // configuration or logging of its own, and inside the game those assemblies and their start-up are
            // memory and time for nothing.
            var kestrel = new KestrelServerOptions { AddServerHeader = false };
            // The handler refuses an oversized body itself, with the hosted error text; one byte
            // more lets it see that the limit was passed, and Kestrel stops anything beyond.
            kestrel.Limits.MaxRequestBodySize = options.MaxRequestBodyBytes < long.MaxValue ? options.MaxRequestBodyBytes + 1 : null;
            // A slow body is the handler's to end, after BodyTimeout with 408 and its own text. Kestrel's minimum data
            // rate (240 bytes a second after 5 s) would cut in first with a bare 400, whatever the timeout says.
            kestrel.Limits.MinRequestBodyDataRate = null;
            server = new KestrelServer(Options.Create(kestrel),
                new SocketTransportFactory(Options.Create(new SocketTransportOptions()), NullLoggerFactory.Instance), NullLoggerFactory.Instance);
            var bound = server.Features.Get<IServerAddressesFeature>()!;
            foreach (var url in options.Urls)
            {
                if (!url.StartsWith("http://", StringComparison.OrdinalIgnoreCase))
                {
                    throw new InvalidOperationException($"The address {url} is not plain HTTP; the service speaks HTTP only (put a TLS proxy in front of it).");
                }
                bound.Addresses.Add(url);
            }
            handler = new RestHandler(database, options, tokens);
            RequestDelegate rest = handler.HandleAsync;
            // The sibling apps' icons are public pictures beside the REST paths.
            RequestDelegate pipeline = context => Icons.IconEndpoint.Serve(context, rest);
            if (options.WritesPerSecondPerClient > 0)
            {
                pipeline = LimitWrites(pipeline, options.WritesPerSecondPerClient);
            }
            await server.StartAsync(new Application(pipeline), cancellationToken).ConfigureAwait(false);
            var addresses = bound.Addresses
                .Select(a => new Uri(a.EndsWith('/') ? a : a + "/"))
                .ToList();
            handler.ListeningOn(addresses);
            log($"Realtime database listening on {string.Join(", ", addresses)}, data in {options.DataDirectory}");
            return new RealtimeDbServer(server, database, handler, tokens, options.TokenLifetime, addresses);
        }
        catch
        {
            server?.Dispose();
            handler?.Dispose();
            await database.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    // Each client's writes draw on a bucket of their own; reads are never limited. A refused write is answered at
    // once and takes nothing from the bucket.
    private static RequestDelegate LimitWrites(RequestDelegate next, int perSecond)
    {
        var limiter = PartitionedRateLimiter.Create<HttpContext, string>(context =>
            !RestHandler.IsWrite(context.Request)
                ? RateLimitPartition.GetNoLimiter("reads")
                : RateLimitPartition.GetTokenBucketLimiter(context.Connection.RemoteIpAddress?.ToString() ?? "", _ => new TokenBucketRateLimiterOptions
                {
                    TokenLimit = 2 * perSecond,
                    TokensPerPeriod = perSecond,
                    ReplenishmentPeriod = TimeSpan.FromSeconds(1),
                    QueueLimit = 0,
                    AutoReplenishment = true,
                }));
        return async context =>
        {
            using var lease = limiter.AttemptAcquire(context);
            if (!lease.IsAcquired)
            {
                await RestAnswers.WriteErrorAsync(context, StatusCodes.Status429TooManyRequests, ErrorTexts.TooManyWrites).ConfigureAwait(false);
                return;
            }
            await next(context).ConfigureAwait(false);
        };
    }

    /// <summary>
    /// What Kestrel calls for each request: a context made from the connection's features (kept with the
    /// connection and used again by its next request, as the web host does), run through the pipeline.
    /// </summary>
    private sealed class Application(RequestDelegate pipeline) : IHttpApplication<HttpContext>
    {
        public HttpContext CreateContext(IFeatureCollection contextFeatures)
        {
            if (contextFeatures is not IHostContextContainer<HttpContext> container)
            {
                return new DefaultHttpContext(contextFeatures);
            }
            if (container.HostContext is DefaultHttpContext kept)
            {
                kept.Initialize(contextFeatures);
                return kept;
            }
            var made = new DefaultHttpContext(contextFeatures);
            container.HostContext = made;
            return made;
        }

        public Task ProcessRequestAsync(HttpContext context) => pipeline(context);

        public void DisposeContext(HttpContext context, Exception? exception)
        {
            if (context.Features is IHostContextContainer<HttpContext> && context is DefaultHttpContext kept)
            {
                kept.Uninitialize();
            }
        }
    }

    private static string ReadText(string? file, string shipped)
    {
        if (file is not null)
        {
            return File.ReadAllText(file);
        }
        using var stream = typeof(RealtimeDbServer).Assembly.GetManifestResourceStream("Pillfall.RealtimeDb." + shipped)
            ?? throw new InvalidOperationException($"The shipped {shipped} is missing from the assembly.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
