namespace Pillfall.RealtimeDb.Http;

/// <summary>The hosted service's error texts, word for word.</summary>
internal static class ErrorTexts
{
    public const string PermissionDenied = "Permission denied";
    public const string BadRequest = "Bad Request";
    public const string InvalidPath = "Invalid path: Invalid token in path";
    public const string PathTooDeep = "Invalid path: Path specified exceeds the maximum depth that can be written (32).";
    public const string PathTooLong = "Invalid path: Path specified exceeds the maximum length that can be written (768 bytes).";
    public const string InvalidData = "Invalid data; couldn't parse JSON object, array, or value.";
    public const string InvalidPatch = "Invalid data; couldn't parse JSON object. Are you sending a JSON object with valid key names?";
    public const string NoData = "No data supplied.";
    public const string WriteTooBig = "Data to write exceeds the maximum size that can be modified with a single request.";
    public const string UnsupportedMethod = "Unsupported request type";
    public const string AppendJson = "Append .json to your URL to use the REST API.";
    public const string OrderByMissing = "orderBy must be defined when other query parameters are defined";
    public const string OrderByInvalid = "orderBy must be a valid JSON encoded path";
    public const string BothLimits = "Only one of limitToFirst and limitToLast may be specified";
    public const string BothStarts = "Only one of startAfter and startAt may be specified";
    public const string BothEnds = "Only one of endAt and endBefore may be specified";
    public const string EqualToWithRange = "equalTo cannot be specified in addition to startAfter, startAt, endAt, or endBefore";
    public const string NotPrimitive = "Constraint index field must be a JSON primitive";
    public const string KeyNotString = "Provided key index type is invalid, must be string";
    public const string KeyNotKeyName = "Constraint key field must be a valid key name";
    public const string KeyTooManyParameters = "Too many parameters for key index";
    public const string QueryOnWrite = "Querying related parameters not supported on this request type";
    public const string QueryOnDelete = "Unsupported operation";
    public const string ShallowWithQuery = "orderBy not supported for with shallow GET, keys are returned in lexicographical order";
    public const string ExportFormat = "Export format must be export if present";
    public const string WriteSizeLimit = "writeSizeLimit should be one of {tiny, large, small, medium, unlimited}";
    public const string Timeout = "timeout must contain length and unit (s/seconds/min/minutes), such as 1s, 2seconds, or 3min";
    public const string TimeoutTooLong = "timeout must not be longer than 15 minutes";
    public const string BadAuthToken = "Could not parse auth token.";
    public const string ExpiredAuthToken = "Auth token is expired";
    public const string Busy = "Service Unavailable";
    public const string StoreFailed = "Internal server error";

    // Limits of this service that the hosted one words differently or has not: our own texts.
    public const string StoreFull = "The database is full: this write would pass its size limit.";
    public const string BodyTimeout = "The request body did not arrive in time.";
    public const string TooManyWrites = "Too many writes from this client; try again in a moment.";

    public static string TooManyPaths(int most) => $"An update may name at most {most} paths; send the rest in another request.";

    public static string TooManyValues(int most) => $"Data to write may hold at most {most} values in a single request.";

    public const string UnknownHost = "Bad Request: unknown host";
    public const string NoTokenIssuing = "Not Found";
    public const string TokenForPage = "Tokens are not handed to web pages.";
    public const string BadTokenRequest = "Send {\"uid\": \"player id\"}: a database key of at most 128 characters, with no control or text-direction characters.";

    public static string MustBeInteger(string name) => name + " must be an integer";

    public static string MustBePositive(string name) => name + " must be positive";

    public static string InvalidKeyAt(int line, int column) =>
        $"Invalid data; couldn't parse key beginning at {line}:{column}. Key value can't be empty or contain $ # [ ] / or .";

    public static string IndexNotDefined(string index, string path) =>
        $"Index not defined, add \".indexOn\": \"{index}\", for path \"{path}\", to the rules";
}
