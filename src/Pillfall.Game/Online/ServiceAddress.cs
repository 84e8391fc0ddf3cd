namespace Pillfall.Game.Online;

/// <summary>Base addresses of the services the game talks to, as they may come from the settings.</summary>
public static class ServiceAddress
{
    /// <summary>
    /// The address without surrounding blanks or a trailing "/", when it is an http(s) address with no
    /// query, fragment or user info (anything after it is the game's to build).
    /// </summary>
    public static bool TryNormalise(string? text, out string address)
    {
        address = (text ?? "").Trim().TrimEnd('/');
        if (Uri.TryCreate(address, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && uri.Query.Length == 0 && uri.Fragment.Length == 0 && uri.UserInfo.Length == 0)
            return true;
        address = "";
        return false;
    }
}
