using Microsoft.AspNetCore.Http;
using Pillfall.RealtimeDb.Auth;
using Pillfall.RealtimeDb.Http.Stages;
using Pillfall.RealtimeDb.Storage;

namespace Pillfall.RealtimeDb.Http;

/// <summary>
/// The REST protocol on /{path}.json: GET and HEAD (with shallow and ordered queries), PUT, POST, PATCH
/// and DELETE, print=pretty and print=silent, the hosted status codes, bodies and error texts, and the
/// player tokens (checked on every request, handed out at <see cref="LocalTokens.Path"/> when allowed).
/// Every refusal happens before the store is touched. The stages run in the order listed here; a stage
/// that answers or refuses ends the request, so the order decides which refusal a request gets.
/// </summary>
internal sealed class RestHandler : IDisposable
{
    private readonly HostCheck _hosts;
    private readonly Turns _turns;
    private readonly LoadTrim _trim;
    private readonly RestStep _pipeline;

    public RestHandler(Database database, RealtimeDbOptions options, TokenSigner tokens)
    {
        _trim = new LoadTrim(options.Clock);
        _hosts = new HostCheck(options.RequireLoopbackHost);
        _turns = new Turns(options);
        var body = new BodyIntake(options);
        _pipeline = new RestPipeline()
            .Use(_hosts)                                    // 400 for a Host not listened on, before anything else
            .Use(new TargetReading())                       // path, keys and parameters as sent
            .Use(new TokenEndpoint(options, tokens, body))  // POST /local-auth/token; never for a web page
            .Use(new OriginCheck(options.AllowedOrigins))   // CORS: 403 for a page not allowed
            .Use(new MethodOverride())                      // X-HTTP-Method-Override on a POST; HEAD as GET
            .Use(new CountryEndpoint(options))              // GET /json
            .Use(new JsonPathCheck())                       // 400 in plain text without ".json"
            .Use(new MethodCheck())                         // 405
            .Use(new Preflight())                           // OPTIONS, needing no token
            .Use(new Authentication(tokens))                // 401 for a token that does not pass
            .Use(new QueryOptions())                        // format, print, shallow, timeout, writeSizeLimit, queries
            .Use(new WritePathCheck())                      // 400 for a write too deep or too long
            .Use(new RefusalBeforeBody(database))           // 401 where no data could be written, before the body is read
            .Use(body)                                      // 400 too big, 408 too slow
            .Use(_turns)                                    // 503 past the queue; held until the answer is written
            .Use(new Reads(database))                       // GET
            .Use(new Writes(database, options))             // PUT, POST, PATCH, DELETE
            .Build();
    }

    /// <summary>The addresses listened on, known once listening starts: the Host values a request may name.</summary>
    public void ListeningOn(IEnumerable<Uri> addresses) => _hosts.ListeningOn(addresses);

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
            await _pipeline(new RestCall(context));
        }
        catch (RestException e) when (!context.Response.HasStarted)
        {
            await RestAnswers.WriteErrorAsync(context, e.Status, e.Message);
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
}
