using System.Globalization;
using System.Text.RegularExpressions;
using Pillfall.Game.PhoneServices;

namespace Pillfall.Game.PhoneServices.Social;

/// <summary>The permissions and Graph paths the game uses, and which ids may go into a path.</summary>
public static partial class GraphPaths
{
    public const string PublicProfile = "public_profile";
    public const string UserFriends = "user_friends";
    public const string MeName = "/me?fields=name";
    public const string PictureFormat = "/{0}/picture?type=square&height=128&width=128";
    public const string InvitableFriends = "/me/invitable_friends?limit=1000";

    /// <summary>A social-network id is digits only, at most 32 of them.</summary>
    public static bool IsWellFormedId(string? id) => id is not null && WellFormedId().IsMatch(id);

    /// <summary>The picture path of a well-formed id; null for anything else, so no record can steer a request elsewhere.</summary>
    public static string? Picture(string? id) =>
        IsWellFormedId(id) ? string.Format(CultureInfo.InvariantCulture, PictureFormat, id) : null;

    [GeneratedRegex("^[0-9]{1,32}$", RegexOptions.CultureInvariant)]
    private static partial Regex WellFormedId();
}
