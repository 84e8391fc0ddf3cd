using System.Buffers;
using Microsoft.AspNetCore.Http;
using Pillfall.RealtimeDb.Data;

namespace Pillfall.RealtimeDb.Http;

/// <summary>Whole answers written at once: JSON, plain text, and errors in the hosted form.</summary>
internal static class RestAnswers
{
    public const string JsonType = "application/json; charset=utf-8";

    /// <summary>An error answer in the hosted form: {"error" : "..."}, pretty-printed.</summary>
    public static async Task WriteErrorAsync(HttpContext context, int status, string message)
    {
        await WriteJsonAsync(context, status, pretty: true, writer =>
        {
            writer.StartObject();
            writer.WriteKey("error");
            writer.WriteString(message, asValue: true);
            writer.EndObject();
        });
    }

    public static async Task WriteJsonAsync(HttpContext context, int status, bool pretty, Action<JsonNodeWriter> write)
    {
        using var answer = new AnswerWriter(context, status, JsonType);
        var writer = new JsonNodeWriter(answer, pretty);
        write(writer);
        writer.Finish();
        await answer.FinishAsync();
    }

    public static async Task WriteTextAsync(HttpContext context, int status, string contentType, string text)
    {
        using var answer = new AnswerWriter(context, status, contentType);
        answer.Write(System.Text.Encoding.UTF8.GetBytes(text));
        await answer.FinishAsync();
    }
}
