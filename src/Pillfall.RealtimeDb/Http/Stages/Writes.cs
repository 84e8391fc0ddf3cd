using Pillfall.RealtimeDb.Data;
using Pillfall.RealtimeDb.Storage;

namespace Pillfall.RealtimeDb.Http.Stages;

/// <summary>PUT, POST, PATCH and DELETE: the body read into the values to set, stored as the rules allow, and echoed.</summary>
internal sealed class Writes(Database database, RealtimeDbOptions options) : IRestStage
{
    private BodyLimits Limits => new(Math.Max(1, options.MaxBodyValues), Math.Max(1, options.MaxUpdatePaths));

    public async Task RunAsync(RestCall call, RestStep next)
    {
        var keys = call.Keys;
        List<KeyValuePair<string[], Node?>> sets;
        Action<JsonNodeWriter> echo;
        if (call.Method == "DELETE")
        {
            sets = [new(keys, null)];
            echo = w => w.WriteNode(null);
        }
        else
        {
            if (call.Body is not { Length: > 0 } body)
            {
                throw RestException.Bad(ErrorTexts.NoData);
            }
            switch (call.Method)
            {
                case "PUT":
                    {
                        var value = JsonNodeReader.ReadValue(body, keys, Limits);
                        sets = [new(keys, value)];
                        echo = w => w.WriteNode(value);
                        break;
                    }
                case "POST":
                    {
                        var name = database.PushIds.Next();
                        string[] path = [.. keys, name];
                        WritePath.Check(path);
                        var value = JsonNodeReader.ReadValue(body, path, Limits);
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
                        var updates = JsonNodeReader.ReadUpdate(body, keys, Limits);
                        sets = updates.Select(u => new KeyValuePair<string[], Node?>([.. keys, .. u.Key], u.Value)).ToList();
                        var answer = PatchEcho.From(updates);
                        echo = answer.Write;
                        break;
                    }
            }
        }

        var outcome = await database.WriteAsync(sets, call.Auth);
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
        if (call.Silent)
        {
            call.Context.Response.StatusCode = 204;
            return;
        }
        await RestAnswers.WriteJsonAsync(call.Context, 200, call.Pretty, echo);
    }
}
