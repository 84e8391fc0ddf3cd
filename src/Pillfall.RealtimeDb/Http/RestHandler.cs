using System.Buffers;
using System.Collections.Concurrent;
using System.IO.Pipelines;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Pillfall.RealtimeDb.Data;
using Pillfall.RealtimeDb.Queries;
using Pillfall.RealtimeDb.Storage;

namespace Pillfall.RealtimeDb.Http;

/// <summary>
/// The REST protocol on /{path}.json: GET (with shallow and ordered queries), PUT, POST, PATCH
/// and DELETE, print=pretty and print=silent, the hosted status codes, bodies and error texts.
/// Every refusal happens before the store is touched.
/// </summary>
internal sealed partial class RestHandler(Database database, RealtimeDbOptions options)
{
    private const string Methods = "OPTIONS,GET,POST,PUT,DELETE,PATCH";
    private static readonly string[] WriteSizeLimits = ["tiny", "small", "medium", "large", "unlimited"];

    private readonly string _countryAnswer = "{\"countryCode\":\"" + CountryLookup.Region(options.Environment) + "\"}";
    private readonly ConcurrentBag<ArrayBufferWriter<byte>> _buffers = [];
    private int _inFlight;

    public async Task HandleAsync(HttpContext context)
    {
        if (Interlocked.Increment(ref _inFlight) > options.MaxConcurrentRequests)
        {
            Interlocked.Decrement(ref _inFlight);
            await WriteErrorAsync(context, 503, ErrorTexts.Busy);
            return;
        }
        try
        {
            await HandleRequestAsync(context);
        }
        catch (RestException e)
        {
            await WriteErrorAsync(context, e.Status, e.Message);
        }
        finally
        {
            Interlocked.Decrement(ref _inFlight);
        }
    }

    private async Task HandleRequestAsync(HttpContext context)
    {
        var raw = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? context.Request.Path + context.Request.QueryString;
        var request = RestRequest.Parse(raw);
        var method = context.Request.Headers["X-HTTP-Method-Override"].FirstOrDefault()
            ?? request.Parameters.GetValueOrDefault("x-http-method-override")
            ?? context.Request.Method;
        method = method.ToUpperInvariant();

        if (request.Path == "/json" && options.AnswerCountryLookup && method == "GET")
        {
            await WriteAsync(context, 200, "application/json; charset=utf-8", System.Text.Encoding.UTF8.GetBytes(_countryAnswer));
            return;
        }
        if (!request.IsJson)
        {
            await WriteAsync(context, 400, "text/plain", System.Text.Encoding.UTF8.GetBytes(ErrorTexts.AppendJson));
            return;
        }
        if (method is not ("GET" or "PUT" or "POST" or "PATCH" or "DELETE" or "OPTIONS"))
        {
            throw new RestException(405, ErrorTexts.UnsupportedMethod);
        }
        if (method == "OPTIONS")
        {
            var headers = context.Response.Headers;
            headers["Allow"] = Methods;
            headers["Access-Control-Allow-Methods"] = Methods;
            headers["Access-Control-Allow-Origin"] = "*";
            headers["Access-Control-Max-Age"] = "3600";
            if (context.Request.Headers["Access-Control-Request-Headers"] is { Count: > 0 } asked)
            {
                headers["Access-Control-Allow-Headers"] = asked;
            }
            context.Response.StatusCode = 200;
            return;
        }

        var parameters = request.Parameters;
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

        if (method == "GET")
        {
            await GetAsync(context, request.Keys, query, shallow, shallowLimit, pretty, silent);
        }
        else
        {
            await WriteDataAsync(context, method, request.Keys, pretty, silent);
        }
    }

    private async Task GetAsync(HttpContext context, string[] keys, QueryRequest? query, bool shallow, int shallowLimit, bool pretty, bool silent)
    {
        var rules = database.Rules;
        if (query?.IndexName is { } index && !rules.HasIndex(keys, index))
        {
            throw RestException.Bad(ErrorTexts.IndexNotDefined(index, DataPath.Display(keys)));
        }
        var state = database.Current;
        if (!rules.CanRead(state.Root, keys, database.Now))
        {
            throw new RestException(401, ErrorTexts.PermissionDenied);
        }
        if (silent)
        {
            context.Response.StatusCode = 204;
            return;
        }
        var node = state.Root?.At(keys);
        await WriteJsonAsync(context, 200, pretty, writer =>
        {
            if (shallow)
            {
                WriteShallow(writer, node, shallowLimit);
            }
            else if (query is not null)
            {
                var result = QueryRunner.Run(state.Root, keys, query, query.IndexName is { } name ? state.IndexFor(keys, name) : null);
                if (!result.IsSelection)
                {
                    writer.WriteNode(result.Whole);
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
                    writer.WriteChildren(result.Selection, result.Selection.Count);
                }
            }
            else
            {
                writer.WriteNode(node);
            }
        });
    }

    private async Task WriteDataAsync(HttpContext context, string method, string[] keys, bool pretty, bool silent)
    {
        CheckWritePath(keys);
        List<KeyValuePair<string[], Node?>> sets;
        Action<JsonNodeWriter> echo;
        if (method == "DELETE")
        {
            sets = [new(keys, null)];
            echo = w => w.WriteNode(null);
        }
        else
        {
            var body = await ReadBodyAsync(context);
            if (body.Length == 0)
            {
                throw RestException.Bad(ErrorTexts.NoData);
            }
            switch (method)
            {
                case "PUT":
                {
                    var value = JsonNodeReader.ReadValue(body, keys);
                    sets = [new(keys, value)];
                    echo = w => w.WriteNode(value);
                    break;
                }
                case "POST":
                {
                    var name = database.PushIds.Next();
                    string[] path = [.. keys, name];
                    CheckWritePath(path);
                    var value = JsonNodeReader.ReadValue(body, path);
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
                    var updates = JsonNodeReader.ReadUpdate(body, keys);
                    sets = updates.Select(u => new KeyValuePair<string[], Node?>([.. keys, .. u.Key], u.Value)).ToList();
                    var answer = PatchEcho.From(updates);
                    echo = answer.Write;
                    break;
                }
            }
        }

        var outcome = await database.WriteAsync(sets);
        switch (outcome)
        {
            case WriteOutcome.Denied:
                throw new RestException(401, ErrorTexts.PermissionDenied);
            case WriteOutcome.Busy:
                throw new RestException(503, ErrorTexts.Busy);
            case WriteOutcome.Failed:
                throw new RestException(500, ErrorTexts.StoreFailed);
        }
        if (silent)
        {
            context.Response.StatusCode = 204;
            return;
        }
        await WriteJsonAsync(context, 200, pretty, echo);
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

    private async Task<byte[]> ReadBodyAsync(HttpContext context)
    {
        var limit = options.MaxRequestBodyBytes;
        if (context.Request.ContentLength > limit)
        {
            throw RestException.Bad(ErrorTexts.WriteTooBig);
        }
        var reader = context.Request.BodyReader;
        while (true)
        {
            ReadResult read;
            try
            {
                read = await reader.ReadAsync(context.RequestAborted);
            }
            catch (BadHttpRequestException)
            {
                throw RestException.Bad(ErrorTexts.WriteTooBig);
            }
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
        }
    }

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

    private async Task WriteErrorAsync(HttpContext context, int status, string message)
    {
        await WriteJsonAsync(context, status, pretty: true, writer =>
        {
            writer.StartObject();
            writer.WriteKey("error");
            writer.WriteString(message, asValue: true);
            writer.EndObject();
        });
    }

    private async Task WriteJsonAsync(HttpContext context, int status, bool pretty, Action<JsonNodeWriter> write)
    {
        if (!_buffers.TryTake(out var buffer))
        {
            buffer = new ArrayBufferWriter<byte>(16 * 1024);
        }
        try
        {
            var writer = new JsonNodeWriter(buffer, pretty);
            write(writer);
            writer.Finish();
            await WriteAsync(context, status, "application/json; charset=utf-8", buffer.WrittenMemory);
        }
        finally
        {
            // Answers are mostly small; a buffer grown for a whole-table read is left to the collector.
            if (buffer.Capacity <= 256 * 1024)
            {
                buffer.ResetWrittenCount();
                _buffers.Add(buffer);
            }
        }
    }

    private static async Task WriteAsync(HttpContext context, int status, string contentType, ReadOnlyMemory<byte> body)
    {
        var response = context.Response;
        response.StatusCode = status;
        response.ContentType = contentType;
        response.Headers["Access-Control-Allow-Origin"] = "*";
        response.Headers["Cache-Control"] = "no-cache";
        response.ContentLength = body.Length;
        await response.Body.WriteAsync(body, context.RequestAborted);
    }

    [GeneratedRegex("^([0-9]+)(ms|s|seconds|min|minutes)$")]
    private static partial Regex TimeoutPattern();
}
