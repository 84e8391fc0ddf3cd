using Microsoft.AspNetCore.Http;
using Pillfall.RealtimeDb.Auth;
using Pillfall.RealtimeDb.Rules;

namespace Pillfall.RealtimeDb.Http.Stages;

/// <summary>
/// The player a request speaks for: the token in "Authorization: Bearer" and in the auth parameter, both
/// checked when both are sent and then naming the same player. No token: nobody (rules see auth as null).
/// A token that does not pass is refused with 401 before anything is read or written.
/// </summary>
internal sealed class Authentication(TokenSigner tokens) : IRestStage
{
    public Task RunAsync(RestCall call, RestStep next)
    {
        AuthToken? found = null;
        foreach (var token in PresentedTokens(call.Context, call.Target.Parameters))
        {
            var verified = tokens.Verify(token, out var refusal);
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
        call.Auth = RuleAuth.Of(found);
        return next(call);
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
}
