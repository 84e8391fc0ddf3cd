namespace Pillfall.RealtimeDb.Http.Stages;

/// <summary>Every data path ends in ".json"; any other is answered in plain text, as the hosted service does.</summary>
internal sealed class JsonPathCheck : IRestStage
{
    public Task RunAsync(RestCall call, RestStep next) =>
        call.Target.IsJson ? next(call) : RestAnswers.WriteTextAsync(call.Context, 400, "text/plain", ErrorTexts.AppendJson);
}
