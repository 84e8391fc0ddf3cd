namespace TarvoGame;

/// <summary>One sibling app of the promotion list.</summary>
public sealed class TarvoApp
{
    public string appPackage = "";
    public string appId = "";
    public string appIcon = "";
    public string appName = "";
}
