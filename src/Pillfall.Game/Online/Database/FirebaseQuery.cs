using System.Globalization;
using System.Text;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.Timing;
using Pillfall.Game.Online;

namespace Pillfall.Game.Online.Database;

/// <summary>
/// One GET under construction, as a value: each step returns a new query and leaves the one it was called on
/// as it was, so two screens building queries at the same time cannot mix their filters, and a query kept
/// for later asks for exactly what it said. <see cref="Build"/> and <see cref="StartBuild"/> send it through
/// the client that made it; <see cref="StartBuild"/> runs it on the component the query was made on (the
/// <see cref="FirebaseManager"/> a chain began with), or on the scene's one.
/// </summary>
public sealed record FirebaseQuery
{
    internal FirebaseQuery(DatabaseClient client, Component? carrier, string requestPath, string? refusedBecause, long maxReplyBytes = DatabaseClient.DefaultReplyBytes)
    {
        Client = client;
        Carrier = carrier;
        RequestPath = requestPath;
        RefusedBecause = refusedBecause;
        MaxReplyBytes = maxReplyBytes;
    }

    public DatabaseClient Client { get; }

    /// <summary>The component <see cref="StartBuild"/> runs the request on; null for the scene's REST client object.</summary>
    public Component? Carrier { get; }

    /// <summary>What the query asks for, below the database's base URL; empty when it was refused.</summary>
    public string RequestPath { get; }

    /// <summary>Why the query will not be sent, or null.</summary>
    public string? RefusedBecause { get; }

    /// <summary>The longest reply the query takes; a longer one fails as any failed request does.</summary>
    public long MaxReplyBytes { get; }

    /// <summary>A new query for a whole table (this one's filters are not carried over).</summary>
    public FirebaseQuery GetAllData(string table) => Client.Node(table, null, Carrier);

    /// <summary>A new query for one record (this one's filters are not carried over).</summary>
    public FirebaseQuery GetDataById(string table, string id) => Client.Node(table, id, Carrier);

    public FirebaseQuery OrderBy(string element) => With("orderBy", JsonQuoted(element));

    public FirebaseQuery EqualTo(string element) => With("equalTo", JsonQuoted(element));

    public FirebaseQuery EqualTo(int value) => With("equalTo", value.ToString(CultureInfo.InvariantCulture));

    public FirebaseQuery LimitToFirst(int value) => With("limitToFirst", value.ToString(CultureInfo.InvariantCulture));

    public FirebaseQuery LimitToLast(int value) => With("limitToLast", value.ToString(CultureInfo.InvariantCulture));

    /// <summary>The same query taking replies of at most <paramref name="bytes"/>: what the caller reads, with room to spare.</summary>
    public FirebaseQuery ReplyOfAtMost(long bytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(bytes);
        return new FirebaseQuery(Client, Carrier, RequestPath, RefusedBecause, bytes);
    }

    /// <summary>The GET routine for this query; the caller starts it on the component that should carry it.</summary>
    public IEnumerator<Wait> Build(Action<int, string>? callback) => Client.Get(this, callback);

    /// <summary>Starts this query's GET routine on its carrier.</summary>
    public Routine StartBuild(Action<int, string>? callback) => Client.Start(Build(callback), Carrier);

    private FirebaseQuery With(string name, string value) =>
        RefusedBecause is not null
            ? this
            : new FirebaseQuery(Client, Carrier, RequestPath + (RequestPath.Contains('?', StringComparison.Ordinal) ? "&" : "?") + name + "=" + Uri.EscapeDataString(value), null, MaxReplyBytes);

    // The service reads these parameters as JSON values, so a string goes in as a JSON string literal.
    private static string JsonQuoted(string? text)
    {
        var sb = new StringBuilder((text?.Length ?? 0) + 2).Append('"');
        foreach (var c in text ?? "")
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                default:
                    if (c < ' ') sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        return sb.Append('"').ToString();
    }
}
