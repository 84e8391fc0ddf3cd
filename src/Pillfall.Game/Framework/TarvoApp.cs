namespace TarvoGame;

/// <summary>One sibling app of the promotion list.</summary>
public sealed class TarvoApp
{
    /// <summary>Store package id.</summary>
    public string appPackage = "";
    public string appId = "";
    /// <summary>Icon URL.</summary>
    public string appIcon = "";
    public string appName = "";
}
