namespace Pillfall.RealtimeDb.Http;

/// <summary>A request refused with the hosted service's status and error text.</summary>
internal sealed class RestException(int status, string message) : Exception(message)
{
    public int Status { get; } = status;

    public static RestException Bad(string message) => new(400, message);
}
