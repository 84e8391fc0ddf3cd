using Pillfall.Game.PhoneServices;
namespace Pillfall.Game.PhoneServices.Social;

/// <summary>One player of this machine: a random numeric id and the display name typed at sign-in.</summary>
public sealed class LocalProfile
{
    public string Id { get; set; } = "";
    public string Name { get; set; } = "";
}
