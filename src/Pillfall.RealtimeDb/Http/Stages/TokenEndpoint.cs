using Pillfall.RealtimeDb.Auth;
using Pillfall.RealtimeDb.Data;

namespace Pillfall.RealtimeDb.Http.Stages;

/// <summary>
/// POST /local-auth/token with {"uid": "..."}: a signed token for that player, when the settings let this
/// service issue them. Never for a web page: a request naming an origin is refused whatever origins are allowed,
/// which is why this comes before the origin check.
/// </summary>
internal sealed class TokenEndpoint(RealtimeDbOptions options, TokenSigner tokens, BodyIntake body) : IRestStage
{
    public Task RunAsync(RestCall call, RestStep next) => call.Target.RawPath == LocalTokens.Path ? IssueAsync(call) : next(call);

    private async Task IssueAsync(RestCall call)
    {
        var context = call.Context;
        if (!options.IssueLocalTokens)
        {
            throw new RestException(404, ErrorTexts.NoTokenIssuing);
        }
        if (!string.IsNullOrEmpty(context.Request.Headers.Origin.FirstOrDefault()))
        {
            throw new RestException(403, ErrorTexts.TokenForPage);
        }
        if (call.Method != "POST")
        {
            throw new RestException(405, ErrorTexts.UnsupportedMethod);
        }
        var uid = LocalTokens.ReadUid(await body.ReadAsync(context));
        if (!TokenSigner.IsValidUid(uid))
        {
            throw RestException.Bad(ErrorTexts.BadTokenRequest);
        }
        var lifetime = options.TokenLifetime;
        var token = tokens.Issue(uid!, lifetime);
        await RestAnswers.WriteJsonAsync(context, 200, pretty: false, writer =>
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
}
