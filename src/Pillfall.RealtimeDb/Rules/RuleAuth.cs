using Pillfall.RealtimeDb.Auth;

namespace Pillfall.RealtimeDb.Rules;

/// <summary>The auth variable of the rules for a request: null without a token, else its player and claims.</summary>
internal static class RuleAuth
{
    public static RuleValue Of(AuthToken? token)
    {
        if (token is null)
        {
            return RuleValue.Null;
        }
        var claims = new Dictionary<string, RuleValue>(StringComparer.Ordinal)
        {
            ["uid"] = RuleValue.Of(token.Uid),
            ["sub"] = RuleValue.Of(token.Uid),
            ["iat"] = RuleValue.Of(token.IssuedAt),
            ["exp"] = RuleValue.Of(token.Expires),
        };
        return RuleValue.Of(new Dictionary<string, RuleValue>(StringComparer.Ordinal)
        {
            ["uid"] = RuleValue.Of(token.Uid),
            ["provider"] = RuleValue.Of("custom"),
            ["token"] = RuleValue.Of(claims),
        });
    }
}
