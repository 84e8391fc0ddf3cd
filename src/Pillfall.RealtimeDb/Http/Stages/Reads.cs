using Pillfall.RealtimeDb.Data;
using Pillfall.RealtimeDb.Queries;
using Pillfall.RealtimeDb.Storage;

namespace Pillfall.RealtimeDb.Http.Stages;

/// <summary>GET (and HEAD): a value, a shallow page of keys, or an ordered query's selection, as the rules allow.</summary>
internal sealed class Reads(Database database) : IRestStage
{
    public Task RunAsync(RestCall call, RestStep next) => call.Method == "GET" ? ReadAsync(call) : next(call);

    private async Task ReadAsync(RestCall call)
    {
        var context = call.Context;
        var keys = call.Keys;
        var query = call.Query;
        var rules = database.Rules;
        if (query?.IndexName is { } index && !rules.HasIndex(keys, index))
        {
            throw RestException.Bad(ErrorTexts.IndexNotDefined(index, DataPath.Display(keys)));
        }
        var state = database.Current;
        if (!rules.CanRead(state.Root, keys, database.Now, call.Auth))
        {
            throw new RestException(401, ErrorTexts.PermissionDenied);
        }
        if (call.Silent)
        {
            context.Response.StatusCode = 204;
            return;
        }
        var node = state.Root?.At(keys);
        using var answer = new AnswerWriter(context, 200, RestAnswers.JsonType);
        // Records are sent again and again (the ranking query, whole-table reads): each keeps its JSON once written.
        var writer = new JsonNodeWriter(answer, call.Pretty, keepRecords: true);
        if (call.Shallow)
        {
            WriteShallow(writer, node, call.ShallowLimit);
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
}
