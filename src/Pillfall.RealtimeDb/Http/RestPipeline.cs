namespace Pillfall.RealtimeDb.Http;

/// <summary>Stages run in the order they are added; put together once, so a request costs no more than the calls.</summary>
internal sealed class RestPipeline
{
    private readonly List<IRestStage> _stages = [];

    public RestPipeline Use(IRestStage stage)
    {
        _stages.Add(stage);
        return this;
    }

    public RestStep Build()
    {
        // Past the last stage nothing is left to do: the last one always answers.
        RestStep step = static _ => Task.CompletedTask;
        for (var i = _stages.Count - 1; i >= 0; i--)
        {
            var stage = _stages[i];
            var next = step;
            step = call => stage.RunAsync(call, next);
        }
        return step;
    }
}
