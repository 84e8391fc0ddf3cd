namespace Pillfall.RealtimeDb.Http.Stages;

/// <summary>GET /json, standing in for a geolocation service: this computer's region, when the settings ask for it.</summary>
internal sealed class CountryEndpoint(RealtimeDbOptions options) : IRestStage
{
    private readonly string _answer = "{\"countryCode\":\"" + CountryLookup.Region(options.Environment) + "\"}";

    public Task RunAsync(RestCall call, RestStep next) =>
        call.Target.RawPath == "/json" && options.AnswerCountryLookup && call.Method == "GET"
            ? RestAnswers.WriteTextAsync(call.Context, 200, RestAnswers.JsonType, _answer)
            : next(call);
}
