using System.Buffers;
using System.IO.Pipelines;
using System.Net;
using System.Text.RegularExpressions;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Pillfall.RealtimeDb.Auth;
using Pillfall.RealtimeDb.Data;
using Pillfall.RealtimeDb.Queries;
using Pillfall.RealtimeDb.Rules;
using Pillfall.RealtimeDb.Storage;

namespace Pillfall.RealtimeDb.Http;

/// <summary>
/// The REST protocol on /{path}.json: GET and HEAD (with shallow and ordered queries), PUT, POST, PATCH
/// and DELETE, print=pretty and print=silent, the hosted status codes, bodies and error texts, and the
/// player tokens (checked on every request, handed out at <see cref="LocalTokens.Path"/> when allowed).
/// Every refusal happens before the store is touched. A request takes its turn among
/// <see cref="RealtimeDbOptions.MaxConcurrentRequests"/> only once its body is in, and waits in a
/// bounded queue for it.
/// </summary>
internal sealed partial class RestHandler : IDisposable
{
    private const string Methods = "OPTIONS,GET,POST,PUT,DELETE,PATCH";
    private const string JsonType = "application/json; charset=utf-8";
    private static readonly string[] WriteSizeLimits = ["tiny", "small", "medium", "large", "unlimited"];

    private readonly Database _database;
    private readonly RealtimeDbOptions _options;
    private readonly ConcurrencyLimiter _turns;
    private readonly LoadTrim _trim;
    private readonly string _countryAnswer;
    private readonly TokenSigner _tokens;
    private IReadOnlySet<string> _loopbackHosts = new HashSet<string>();

    public RestHandler(Database database, RealtimeDbOptions options, TokenSigner tokens)
    {
        _database = database;
        _options = options;
        _tokens = tokens;
        _countryAnswer = "{\"countryCode\":\"" + CountryLookup.Region(options.Environment) + "\"}";
        _trim = new LoadTrim(options.Clock);
        _turns = new ConcurrencyLimiter(new ConcurrencyLimiterOptions
        {
            PermitLimit = Math.Max(1, options.MaxConcurrentRequests),
            QueueLimit = Math.Max(0, options.MaxQueuedRequests),
            QueueProcessingOrder = QueueProcessingOrder.OldestFirst,
        });
    }

    /// <summary>The addresses listened on, known once listening starts: the Host values a request may name.</summary>
    public void ListeningOn(IEnumerable<Uri> addresses) =>
        _loopbackHosts = addresses
            .Where(a => IPAddress.TryParse(a.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip))
            .Select(a => a.Authority)
            .ToHashSet(StringComparer.OrdinalIgnoreCase);

    private BodyLimits BodyLimits => new(Math.Max(1, _options.MaxBodyValues), Math.Max(1, _options.MaxUpdatePaths));

    /// <summary>Whether a request changes data, as the per-client write limit counts it.</summary>
    public static bool IsWrite(HttpRequest request) => !(HttpMethods.IsGet(request.Method) || HttpMethods.IsHead(request.Method) || HttpMethods.IsOptions(request.Method));

    /// <summary>Full collections made after bursts of load.</summary>
    public int Trims => _trim.Trims;

    public void Dispose()
    {
        _turns.Dispose();
        _trim.Dispose();
    }

    public async Task HandleAsync(HttpContext context)
    {
        _trim.Started();
        try
        {
            await HandleRequestAsync(context);
        }
        catch (RestException e) when (!context.Response.HasStarted)
        {
            await WriteErrorAsync(context, e.Status, e.Message);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client went away; there is nobody to answer.
        }
        finally
        {
            _trim.Ended();
        }
    }

    /// <summary>An error answer in the hosted form: {"error" : "..."}, pretty-printed.</summary>
    public static async Task WriteErrorAsync(HttpContext context, int status, string message)
    {
        await WriteJsonAsync(context, status, pretty: true, writer =>
        {
            writer.StartObject();
            writer.WriteKey("error");
            writer.WriteString(message, asValue: true);
            writer.EndObject();
        });
    }

    private async Task HandleRequestAsync(HttpContext context)
    {
        if (_options.RequireLoopbackHost && !_loopbackHosts.Contains(context.Request.Host.Value ?? ""))
        {
            throw RestException.Bad(ErrorTexts.UnknownHost);
        }
        var raw = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? context.Request.Path + context.Request.QueryString;
        var request = RestRequest.Parse(raw);
        var method = context.Request.Method.ToUpperInvariant();
        if (request.RawPath == LocalTokens.Path)
        {
            await IssueTokenAsync(context, method);
            return;
        }
        var fromPage = AllowOrigin(context);
        // Only a POST may say it stands for another method, and only in the header: a query parameter would let
        // any web page's plain form post reach PUT and DELETE.
        if (method == "POST" && context.Request.Headers["X-HTTP-Method-Override"].FirstOrDefault() is { } overridden)
        {
            method = overridden.ToUpperInvariant();
        }
        // HEAD answers as GET; the server drops the body.
        if (method == "HEAD")
        {
            method = "GET";
        }

        if (request.RawPath == "/json" && _options.AnswerCountryLookup && method == "GET")
        {
            await WriteTextAsync(context, 200, JsonType, _countryAnswer);
            return;
        }
        if (!request.IsJson)
        {
            await WriteTextAsync(context, 400, "text/plain", ErrorTexts.AppendJson);
            return;
        }
        if (method is not ("GET" or "PUT" or "POST" or "PATCH" or "DELETE" or "OPTIONS"))
        {
            throw new RestException(405, ErrorTexts.UnsupportedMethod);
        }
        if (method == "OPTIONS")
        {
            var headers = context.Response.Headers;
            headers.Allow = Methods;
            if (fromPage)
            {
                headers.AccessControlAllowMethods = Methods;
                headers.AccessControlMaxAge = "3600";
                if (context.Request.Headers.AccessControlRequestHeaders is { Count: > 0 } asked)
                {
                    headers.AccessControlAllowHeaders = asked;
                }
            }
            context.Response.StatusCode = 200;
            return;
        }

        var parameters = request.Parameters;
        var auth = RuleAuth.Of(Authenticate(context, parameters));
        if (parameters.TryGetValue("format", out var format) && format != "export")
        {
            throw RestException.Bad(ErrorTexts.ExportFormat);
        }
        var print = parameters.GetValueOrDefault("print");
        var pretty = print == "pretty";
        var silent = print == "silent";
        var shallow = parameters.GetValueOrDefault("shallow") == "true";
        if (parameters.TryGetValue("timeout", out var timeout))
        {
            CheckTimeout(timeout);
        }
        if (parameters.TryGetValue("writeSizeLimit", out var sizeLimit) && !WriteSizeLimits.Contains(sizeLimit))
        {
            throw RestException.Bad(ErrorTexts.WriteSizeLimit);
        }
        var shallowLimit = shallow && !parameters.ContainsKey("orderBy") ? TakeShallowLimit(parameters) : 0;
        var query = QueryParser.Parse(parameters);
        if (query is not null && method != "GET")
        {
            throw RestException.Bad(method == "DELETE" ? ErrorTexts.QueryOnDelete : ErrorTexts.QueryOnWrite);
        }
        if (shallow && query is not null)
        {
            throw RestException.Bad(ErrorTexts.ShallowWithQuery);
        }
        if (method != "GET")
        {
            CheckWritePath(request.Keys);
        }

        var hasBody = method is "PUT" or "POST" or "PATCH";
        // Where who asks and where already decide that no data could be written, the body is not read at all:
        // a stranger's megabyte is never parsed (the server drops what is still on its way after the answer).
        if (hasBody && _database.Rules.RefusesWhateverTheData(_database.Current.Root, request.Keys, orBelow: method != "PUT", _database.Now, auth))
        {
            throw new RestException(401, ErrorTexts.PermissionDenied);
        }
        // The body comes in before the request takes a turn: a slow sender holds a connection, not a turn.
        var body = hasBody ? await ReadBodyAsync(context) : null;
        using var turn = await _turns.AcquireAsync(1, context.RequestAborted);
        if (!turn.IsAcquired)
        {
            throw new RestException(503, ErrorTexts.Busy);
        }
        if (method == "GET")
        {
            await GetAsync(context, request.Keys, query, shallow, shallowLimit, pretty, silent, auth);
        }
        else
        {
            await WriteDataAsync(context, method, request.Keys, body, pretty, silent, auth);
        }
    }

    /// <summary>
    /// A request from a web page names its origin. Only origins the settings list may use the service; their
    /// answers say so. Others are refused before anything is read or written.
    /// </summary>
    private bool AllowOrigin(HttpContext context)
    {
        var origin = context.Request.Headers.Origin.FirstOrDefault();
        if (string.IsNullOrEmpty(origin))
        {
            return false;
        }
        var allowed = _options.AllowedOrigins;
        if (!allowed.Contains("*") && !allowed.Contains(origin, StringComparer.OrdinalIgnoreCase))
        {
            throw new RestException(403, ErrorTexts.PermissionDenied);
        }
        context.Response.Headers.AccessControlAllowOrigin = origin;
        context.Response.Headers.Vary = "Origin";
        return true;
    }

    private async Task GetAsync(HttpContext context, string[] keys, QueryRequest? query, bool shallow, int shallowLimit, bool pretty, bool silent, RuleValue auth)
    {
        var rules = _database.Rules;
        if (query?.IndexName is { } index && !rules.HasIndex(keys, index))
        {
            throw RestException.Bad(ErrorTexts.IndexNotDefined(index, DataPath.Display(keys)));
        }
        var state = _database.Current;
        if (!rules.CanRead(state.Root, keys, _database.Now, auth))
        {
            throw new RestException(401, ErrorTexts.PermissionDenied);
        }
        if (silent)
        {
            context.Response.StatusCode = 204;
            return;
        }
        var node = state.Root?.At(keys);
        using var answer = new AnswerWriter(context, 200, JsonType);
        // Records are sent again and again (the ranking query, whole-table reads): each keeps its JSON once written.
        var writer = new JsonNodeWriter(answer, pretty, keepRecords: true);
        if (shallow)
        {
            WriteShallow(writer, node, shallowLimit);
        }
        else if (query is not null)
        {
            var result = QueryRunner.Run(state.Root, keys, query, query.IndexName is { } name ? state.IndexFor(keys, name) : null);
            if (!result.IsSelection)
            {
                await writer.WriteNodeAsync(result.Whole, answer.PauseAsync);
            }
            else if (result.Selection is null)
            {
                // Nothing selected: "{}", or "null" for a limited query, as the hosted service answers.
                if (result.HadLimit)
                {
                    writer.WriteNode(null);
                }
                else
                {
                    writer.StartObject();
                    writer.EndObject();
                }
            }
            else
            {
                await writer.WriteChildrenAsync(result.Selection, result.Selection.Count, answer.PauseAsync);
            }
        }
        else
        {
            await writer.WriteNodeAsync(node, answer.PauseAsync);
        }
        writer.Finish();
        await answer.FinishAsync();
    }

    private async Task WriteDataAsync(HttpContext context, string method, string[] keys, byte[]? body, bool pretty, bool silent, RuleValue auth)
    {
        List<KeyValuePair<string[], Node?>> sets;
        Action<JsonNodeWriter> echo;
        if (method == "DELETE")
        {
            sets = [new(keys, null)];
            echo = w => w.WriteNode(null);
        }
        else
        {
            if (body is not { Length: > 0 })
            {
                throw RestException.Bad(ErrorTexts.NoData);
            }
            switch (method)
            {
                case "PUT":
                    {
                        var value = JsonNodeReader.ReadValue(body, keys, BodyLimits);
                        sets = [new(keys, value)];
                        echo = w => w.WriteNode(value);
                        break;
                    }
                case "POST":
                    {
                        var name = _database.PushIds.Next();
                        string[] path = [.. keys, name];
                        CheckWritePath(path);
                        var value = JsonNodeReader.ReadValue(body, path, BodyLimits);
                        sets = [new(path, value)];
                        echo = w =>
                        {
                            w.StartObject();
                            w.WriteKey("name");
                            w.WriteString(name, asValue: true);
                            w.EndObject();
                        };
                        break;
                    }
                default:
                    {
                        var updates = JsonNodeReader.ReadUpdate(body, keys, BodyLimits);
                        sets = updates.Select(u => new KeyValuePair<string[], Node?>([.. keys, .. u.Key], u.Value)).ToList();
                        var answer = PatchEcho.From(updates);
                        echo = answer.Write;
                        break;
                    }
            }
        }

        var outcome = await _database.WriteAsync(sets, auth);
        switch (outcome)
        {
            case WriteOutcome.Denied:
                throw new RestException(401, ErrorTexts.PermissionDenied);
            case WriteOutcome.Busy:
                throw new RestException(503, ErrorTexts.Busy);
            case WriteOutcome.Failed:
                throw new RestException(500, ErrorTexts.StoreFailed);
            case WriteOutcome.StoreFull:
                throw new RestException(507, ErrorTexts.StoreFull);
        }
        if (silent)
        {
            context.Response.StatusCode = 204;
            return;
        }
        await WriteJsonAsync(context, 200, pretty, echo);
    }

    /// <summary>
    /// The player a request speaks for: the token in "Authorization: Bearer" and in the auth parameter, both
    /// checked when both are sent and then naming the same player. No token: nobody (rules see auth as null).
    /// A token that does not pass is refused with 401 before anything is read or written.
    /// </summary>
    private AuthToken? Authenticate(HttpContext context, Dictionary<string, string> parameters)
    {
        AuthToken? found = null;
        foreach (var token in PresentedTokens(context, parameters))
        {
            var verified = _tokens.Verify(token, out var refusal);
            if (verified is null)
            {
                throw new RestException(401, refusal ?? ErrorTexts.BadAuthToken);
            }
            if (found is not null && found.Uid != verified.Uid)
            {
                throw new RestException(401, ErrorTexts.BadAuthToken);
            }
            found = verified;
        }
        return found;
    }

    private static IEnumerable<string> PresentedTokens(HttpContext context, Dictionary<string, string> parameters)
    {
        foreach (var header in context.Request.Headers.Authorization)
        {
            if (header is null)
            {
                continue;
            }
            const string bearer = "Bearer ";
            // Another scheme is not a token of ours; a bearer token is checked like any other.
            if (header.StartsWith(bearer, StringComparison.OrdinalIgnoreCase))
            {
                yield return header[bearer.Length..].Trim();
            }
            else
            {
                throw new RestException(401, ErrorTexts.BadAuthToken);
            }
        }
        if (parameters.TryGetValue("auth", out var inQuery))
        {
            yield return inQuery;
        }
    }

    /// <summary>
    /// POST /local-auth/token with {"uid": "..."}: a signed token for that player, when the settings let this
    /// service issue them. Never for a web page: a request naming an origin is refused whatever origins are allowed.
    /// </summary>
    private async Task IssueTokenAsync(HttpContext context, string method)
    {
        if (!_options.IssueLocalTokens)
        {
            throw new RestException(404, ErrorTexts.NoTokenIssuing);
        }
        if (!string.IsNullOrEmpty(context.Request.Headers.Origin.FirstOrDefault()))
        {
            throw new RestException(403, ErrorTexts.TokenForPage);
        }
        if (method != "POST")
        {
            throw new RestException(405, ErrorTexts.UnsupportedMethod);
        }
        var body = await ReadBodyAsync(context);
        var uid = LocalTokens.ReadUid(body);
        if (!TokenSigner.IsValidUid(uid))
        {
            throw RestException.Bad(ErrorTexts.BadTokenRequest);
        }
        var lifetime = _options.TokenLifetime;
        var token = _tokens.Issue(uid!, lifetime);
        await WriteJsonAsync(context, 200, pretty: false, writer =>
        {
            // A token is the player's alone: no cache along the way may keep it. The headers are still open here.
            context.Response.Headers.CacheControl = "no-store";
            writer.StartObject();
            writer.WriteKey("token");
            writer.WriteString(token, asValue: true);
            writer.WriteKey("expiresIn");
            writer.WriteLeaf(LeafNode.Of((long)lifetime.TotalSeconds));
            writer.EndObject();
        });
    }

    private static void CheckWritePath(string[] keys)
    {
        if (keys.Length > DataPath.MaxDepth)
        {
            throw RestException.Bad(ErrorTexts.PathTooDeep);
        }
        if (DataPath.ByteLength(keys) > DataPath.MaxPathBytes)
        {
            throw RestException.Bad(ErrorTexts.PathTooLong);
        }
    }

    /// <summary>
    /// The whole body, within the size limit and the time limit. A body that breaks off or whose chunks are
    /// malformed is a bad request; only one that is too long is "too big".
    /// </summary>
    private async Task<byte[]> ReadBodyAsync(HttpContext context)
    {
        var limit = _options.MaxRequestBodyBytes;
        if (context.Request.ContentLength > limit)
        {
            throw RestException.Bad(ErrorTexts.WriteTooBig);
        }
        var reader = context.Request.BodyReader;
        // A small body usually came in with the headers: taken as it is, with no deadline to set up and tear down.
        try
        {
            if (reader.TryRead(out var ready) && TakeBody(reader, ready, limit) is { } whole)
            {
                return whole;
            }
        }
        catch (BadHttpRequestException e)
        {
            throw BadBody(e);
        }
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted);
        deadline.CancelAfter(_options.BodyTimeout);
        while (true)
        {
            ReadResult read;
            try
            {
                read = await reader.ReadAsync(deadline.Token);
            }
            catch (OperationCanceledException) when (!context.RequestAborted.IsCancellationRequested)
            {
                // The rest of the body is not waited for: the connection closes after the answer.
                context.Response.Headers.Connection = "close";
                throw new RestException(408, ErrorTexts.BodyTimeout);
            }
            catch (BadHttpRequestException e)
            {
                throw BadBody(e);
            }
            if (TakeBody(reader, read, limit) is { } body)
            {
                return body;
            }
        }
    }

    /// <summary>The whole body once it is all in; null (with what was read left in the pipe) while more is to come.</summary>
    private static byte[]? TakeBody(PipeReader reader, ReadResult read, long limit)
    {
        if (read.Buffer.Length > limit)
        {
            reader.AdvanceTo(read.Buffer.Start);
            throw RestException.Bad(ErrorTexts.WriteTooBig);
        }
        if (read.IsCompleted || read.IsCanceled)
        {
            var body = read.Buffer.ToArray();
            reader.AdvanceTo(read.Buffer.End);
            return body;
        }
        reader.AdvanceTo(read.Buffer.Start, read.Buffer.End);
        return null;
    }

    private static RestException BadBody(BadHttpRequestException e) =>
        RestException.Bad(e.StatusCode == StatusCodes.Status413PayloadTooLarge ? ErrorTexts.WriteTooBig : ErrorTexts.BadRequest);

    private static void WriteShallow(JsonNodeWriter writer, Node? node, int limit)
    {
        if (node is not BranchNode branch)
        {
            writer.WriteNode(node);
            return;
        }
        IEnumerable<string> keys = branch.Children.Keys;
        if (limit != 0)
        {
            var sorted = keys.Order(StringComparer.Ordinal).ToList();
            keys = (limit > 0 ? sorted.Take(limit) : sorted.TakeLast(-limit)).Order(KeyComparer.Instance).ToList();
        }
        writer.StartObject();
        foreach (var key in keys)
        {
            writer.WriteKey(key);
            writer.WriteNode(LeafNode.True);
        }
        writer.EndObject();
    }

    /// <summary>limitToFirst or limitToLast on a shallow read without orderBy: a page of keys (negative: from the end).</summary>
    private static int TakeShallowLimit(Dictionary<string, string> parameters)
    {
        var limit = 0;
        foreach (var name in new[] { "limitToFirst", "limitToLast" })
        {
            if (!parameters.Remove(name, out var text))
            {
                continue;
            }
            if (!long.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var n))
            {
                throw RestException.Bad(ErrorTexts.MustBeInteger(name));
            }
            if (n <= 0)
            {
                throw RestException.Bad(ErrorTexts.MustBePositive(name));
            }
            if (limit != 0)
            {
                throw RestException.Bad(ErrorTexts.BothLimits);
            }
            var clamped = (int)Math.Min(n, int.MaxValue);
            limit = name == "limitToLast" ? -clamped : clamped;
        }
        return limit;
    }

    private static void CheckTimeout(string text)
    {
        var match = TimeoutPattern().Match(text);
        if (!match.Success)
        {
            throw RestException.Bad(ErrorTexts.Timeout);
        }
        if (!long.TryParse(match.Groups[1].Value, out var amount))
        {
            throw RestException.Bad(ErrorTexts.TimeoutTooLong);
        }
        var milliseconds = match.Groups[2].Value switch
        {
            "ms" => amount,
            "s" or "seconds" => amount * 1000.0,
            _ => amount * 60_000.0,
        };
        if (milliseconds > 15 * 60_000)
        {
            throw RestException.Bad(ErrorTexts.TimeoutTooLong);
        }
    }

    private static async Task WriteJsonAsync(HttpContext context, int status, bool pretty, Action<JsonNodeWriter> write)
    {
        using var answer = new AnswerWriter(context, status, JsonType);
        var writer = new JsonNodeWriter(answer, pretty);
        write(writer);
        writer.Finish();
        await answer.FinishAsync();
    }

    private static async Task WriteTextAsync(HttpContext context, int status, string contentType, string text)
    {
        using var answer = new AnswerWriter(context, status, contentType);
        answer.Write(System.Text.Encoding.UTF8.GetBytes(text));
        await answer.FinishAsync();
    }

    [GeneratedRegex("^([0-9]+)(ms|s|seconds|min|minutes)$")]
    private static partial Regex TimeoutPattern();
}
