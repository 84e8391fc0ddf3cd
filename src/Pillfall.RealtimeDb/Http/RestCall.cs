using Microsoft.AspNetCore.Http;
using Pillfall.RealtimeDb.Queries;
using Pillfall.RealtimeDb.Rules;

namespace Pillfall.RealtimeDb.Http;

/// <summary>One request on its way through the pipeline: what the stages before have learnt of it.</summary>
internal sealed class RestCall(HttpContext context)
{
    public HttpContext Context { get; } = context;

    /// <summary>The target as sent; read by the first stages, before anything else looks at the path.</summary>
    public RestRequest Target { get; set; } = null!;

    /// <summary>The method in capitals, as it stands once a POST's override and HEAD have been taken into account.</summary>
    public string Method { get; set; } = "";

    /// <summary>Whether a web page sent it (it names an allowed origin).</summary>
    public bool FromPage { get; set; }

    /// <summary>Who the rules see as auth: null (nobody) until the tokens are checked.</summary>
    public RuleValue Auth { get; set; } = RuleValue.Null;

    public bool Pretty { get; set; }

    public bool Silent { get; set; }

    public bool Shallow { get; set; }

    /// <summary>A shallow read's page of keys: positive from the start, negative from the end, 0 for all.</summary>
    public int ShallowLimit { get; set; }

    public QueryRequest? Query { get; set; }

    /// <summary>The whole body of a PUT, POST or PATCH once it is in.</summary>
    public byte[]? Body { get; set; }

    public string[] Keys => Target.Keys;

    public bool HasBody => Method is "PUT" or "POST" or "PATCH";
}
