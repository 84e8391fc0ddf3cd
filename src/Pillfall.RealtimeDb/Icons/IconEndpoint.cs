using Microsoft.AspNetCore.Http;

namespace Pillfall.RealtimeDb.Icons;

/// <summary>
/// Serves the sibling apps' icons at /icons/NAME.png, beside the REST protocol (whose paths end in .json).
/// Only the painted names answer; any other path goes on to the database.
/// </summary>
public static class IconEndpoint
{
    public const string Prefix = "/icons/";

    public static async Task Serve(HttpContext context, RequestDelegate next)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(next);
        var path = context.Request.Path.Value ?? "";
        var method = context.Request.Method;
        if (!path.StartsWith(Prefix, StringComparison.Ordinal) || !path.EndsWith(".png", StringComparison.Ordinal) || (method != "GET" && method != "HEAD"))
        {
            await next(context).ConfigureAwait(false);
            return;
        }
        var png = SiblingIcons.Png(path[Prefix.Length..^".png".Length]);
        if (png is null)
        {
            context.Response.StatusCode = 404;
            return;
        }
        context.Response.StatusCode = 200;
        context.Response.ContentType = "image/png";
        context.Response.ContentLength = png.Length;
        context.Response.Headers.CacheControl = "public, max-age=86400";
        if (method == "GET") await context.Response.Body.WriteAsync(png).ConfigureAwait(false);
    }
}
