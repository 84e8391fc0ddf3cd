using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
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
    private readonly WebApplication _app;
    private readonly Database _database;
    private readonly RestHandler _handler;
    private readonly TokenSigner _tokens;
    private readonly TimeSpan _tokenLifetime;

    private RealtimeDbServer(WebApplication app, Database database, RestHandler handler, TokenSigner tokens, TimeSpan tokenLifetime, IReadOnlyList<Uri> addresses)
    {
        _app = app;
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
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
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
        try
        {
            var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
            {
                ApplicationName = typeof(RealtimeDbServer).Assembly.GetName().Name,
                ContentRootPath = AppContext.BaseDirectory,
                Args = [],
            });
            builder.Logging.ClearProviders();
            builder.WebHost.UseUrls([.. options.Urls]);
            builder.WebHost.ConfigureKestrel(kestrel =>
            {
                kestrel.AddServerHeader = false;
                // The handler refuses an oversized body itself, with the hosted error text; one byte
                // more lets it see that the limit was passed, and Kestrel stops anything beyond.
                kestrel.Limits.MaxRequestBodySize = options.MaxRequestBodyBytes < long.MaxValue ? options.MaxRequestBodyBytes + 1 : null;
            });
            if (options.WritesPerSecondPerClient > 0)
            {
                builder.Services.AddRateLimiter(limiter => LimitWrites(limiter, options.WritesPerSecondPerClient));
            }
            var app = builder.Build();
            if (options.WritesPerSecondPerClient > 0)
            {
                app.UseRateLimiter();
            }
            // The sibling apps' icons are public pictures beside the REST paths.
            app.Use(Icons.IconEndpoint.Serve);
            handler = new RestHandler(database, options, tokens);
            app.Run(handler.HandleAsync);
            await app.StartAsync(cancellationToken).ConfigureAwait(false);
            var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses
                .Select(a => new Uri(a.EndsWith('/') ? a : a + "/"))
                .ToList();
            handler.ListeningOn(addresses);
            log($"Realtime database listening on {string.Join(", ", addresses)}, data in {options.DataDirectory}");
            return new RealtimeDbServer(app, database, handler, tokens, options.TokenLifetime, addresses);
        }
        catch
        {
            handler?.Dispose();
            await database.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    /// <summary>
    /// Each remote address may write <paramref name="perSecond"/> times a second, in bursts of twice that;
    /// reads are not counted. A write past it is answered 429 with the hosted error form.
    /// </summary>
    private static void LimitWrites(RateLimiterOptions limiter, int perSecond)
    {
        limiter.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context =>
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
        limiter.OnRejected = (rejected, _) =>
            new ValueTask(RestHandler.WriteErrorAsync(rejected.HttpContext, StatusCodes.Status429TooManyRequests, ErrorTexts.TooManyWrites));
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
