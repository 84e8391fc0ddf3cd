using System.Globalization;
using System.Text.RegularExpressions;
using Pillfall.RealtimeDb.Queries;

namespace Pillfall.RealtimeDb.Http.Stages;

/// <summary>
/// The query parameters beside the path: format, print, shallow, timeout, writeSizeLimit and an ordered query,
/// each checked as the hosted service checks it, and a query only on a read.
/// </summary>
internal sealed partial class QueryOptions : IRestStage
{
    private static readonly string[] WriteSizeLimits = ["tiny", "small", "medium", "large", "unlimited"];

    public Task RunAsync(RestCall call, RestStep next)
    {
        var parameters = call.Target.Parameters;
        if (parameters.TryGetValue("format", out var format) && format != "export")
        {
            throw RestException.Bad(ErrorTexts.ExportFormat);
        }
        var print = parameters.GetValueOrDefault("print");
        call.Pretty = print == "pretty";
        call.Silent = print == "silent";
        var shallow = parameters.GetValueOrDefault("shallow") == "true";
        if (parameters.TryGetValue("timeout", out var timeout))
        {
            CheckTimeout(timeout);
        }
        if (parameters.TryGetValue("writeSizeLimit", out var sizeLimit) && !WriteSizeLimits.Contains(sizeLimit))
        {
            throw RestException.Bad(ErrorTexts.WriteSizeLimit);
        }
        call.ShallowLimit = shallow && !parameters.ContainsKey("orderBy") ? TakeShallowLimit(parameters) : 0;
        var query = QueryParser.Parse(parameters);
        if (query is not null && call.Method != "GET")
        {
            throw RestException.Bad(call.Method == "DELETE" ? ErrorTexts.QueryOnDelete : ErrorTexts.QueryOnWrite);
        }
        if (shallow && query is not null)
        {
            throw RestException.Bad(ErrorTexts.ShallowWithQuery);
        }
        call.Shallow = shallow;
        call.Query = query;
        return next(call);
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
            if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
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

    [GeneratedRegex("^([0-9]+)(ms|s|seconds|min|minutes)$")]
    private static partial Regex TimeoutPattern();
}
