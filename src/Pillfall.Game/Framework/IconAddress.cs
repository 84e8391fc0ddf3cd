using Pillfall.Engine.Hosting;
using Pillfall.Engine.Timing;
using Pillfall.Game.Online;
using Pillfall.Game.Online.Database;

namespace TarvoGame;

/// <summary>
/// Where an icon is fetched from. An absolute address is used as it is; a relative one (as the shipped
/// sibling list has, so it works against any copy of the service) is taken from the database service's
/// own base address, once that is known.
/// </summary>
public static class IconAddress
{
    /// <summary>Waits for the database address when it is needed, then sets the result: the address, or null with why.</summary>
    public static IEnumerator<Wait> Resolve(EngineContext engine, string icon, Action<Uri?, string?> done)
    {
        // "/icons/a.png" is a path on the service (on Unix it would also parse as an absolute file name).
        var onService = icon.StartsWith('/') && !icon.StartsWith("//", StringComparison.Ordinal);
        if (!onService && Uri.TryCreate(icon, UriKind.Absolute, out var absolute) && absolute.Scheme is "http" or "https")
        {
            done(absolute, null);
            yield break;
        }
        if (!onService && (Uri.TryCreate(icon, UriKind.Absolute, out _) || icon.StartsWith("//", StringComparison.Ordinal)))
        {
            done(null, "not an http(s) address");
            yield break;
        }
        yield return Wait.For(engine.Game().Database.WhenAddressKnown(
            baseUrl => OnService(baseUrl, icon, done),
            why => done(null, NoAddress + why)));
    }

    private const string NoAddress = "no database address to take it from: ";

    private static IEnumerator<Wait> OnService(string baseUrl, string icon, Action<Uri?, string?> done)
    {
        if (Uri.TryCreate(baseUrl.TrimEnd('/') + "/", UriKind.Absolute, out var root)) done(new Uri(root, icon.TrimStart('/')), null);
        else done(null, NoAddress);
        yield break;
    }
}
