using Pillfall.Engine.Timing;
using Pillfall.Game.Online.Database;
using TarvoGame;

namespace Pillfall.Game.Online;

/// <summary>
/// The scene's REST client object, as the game's screens have always reached it: builder chains and requests
/// forward to the host's <see cref="DatabaseClient"/>, and the requests a chain begun here starts run on this
/// object, so they end with its scene.
/// </summary>
public sealed class FirebaseManager : TarvoSingleton<FirebaseManager>
{
    public const string TimeoutSetting = DatabaseClient.TimeoutSetting;
    public const float DefaultTimeoutSeconds = DatabaseClient.DefaultTimeoutSeconds;
    public const long DefaultReplyBytes = DatabaseClient.DefaultReplyBytes;
    public const long PutReplyBytes = DatabaseClient.PutReplyBytes;

    private DatabaseClient Client => Engine.Game().Database;

    /// <summary>The database's base URL, or empty while the host has not settled it.</summary>
    public string FirebaseUrl => Client.BaseUrl;

    public float RequestTimeoutSeconds => Client.RequestTimeoutSeconds;

    public FirebaseQuery GetAllData(string table) => Client.Node(table, null, this);

    public FirebaseQuery GetDataById(string table, string id) => Client.Node(table, id, this);

    // Filters with no table chosen first make a query that is refused, as a chain that never chose a node is.
    public FirebaseQuery OrderBy(string element) => Client.NoNode(this).OrderBy(element);

    public FirebaseQuery EqualTo(string element) => Client.NoNode(this).EqualTo(element);

    public FirebaseQuery EqualTo(int value) => Client.NoNode(this).EqualTo(value);

    public FirebaseQuery LimitToFirst(int value) => Client.NoNode(this).LimitToFirst(value);

    public FirebaseQuery LimitToLast(int value) => Client.NoNode(this).LimitToLast(value);

    /// <summary>The GET routine for <paramref name="query"/>; the caller starts it.</summary>
    public IEnumerator<Wait> Build(FirebaseQuery query, Action<int, string>? callback) => Client.Get(query, callback);

    public Routine StartBuild(FirebaseQuery query, Action<int, string>? callback) => StartRoutine(Build(query, callback));

    /// <summary>The PUT routine that replaces the record at table/id with <paramref name="data"/>.</summary>
    public IEnumerator<Wait> Save<T>(T data, string table, string id, Action<int>? callback) => Client.Put(data, table, id, callback);

    public Routine SaveData<T>(T data, string table, string id, Action<int>? callback) => StartRoutine(Save(data, table, id, callback));

    /// <summary>The same PUT, sent without waiting for its answer.</summary>
    public void SendData<T>(T data, string table, string id) => Client.SendData(data, table, id, this);
}
