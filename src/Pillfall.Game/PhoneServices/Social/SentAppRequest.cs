using Pillfall.Game.PhoneServices;
namespace Pillfall.Game.PhoneServices.Social;

/// <summary>An invitation the local profile sent, as it was confirmed.</summary>
public sealed class SentAppRequest
{
    public string Id { get; set; } = "";
    public string From { get; set; } = "";
    public string Title { get; set; } = "";
    public string Message { get; set; } = "";
    public List<string> To { get; set; } = new();
}
