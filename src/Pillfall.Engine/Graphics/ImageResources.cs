namespace Pillfall.Engine.Graphics;

/// <summary>Sprites by resource path ("Flags/VN"); art code fills it at start-up, the game loads by path.</summary>
public sealed class ImageResources
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public void Register(string path, Sprite sprite) => _sprites[path] = sprite ?? throw new ArgumentNullException(nameof(sprite));

    /// <summary>Takes every sprite of another set, in its order, replacing any of the same path.</summary>
    public void RegisterAll(ImageResources other)
    {
        ArgumentNullException.ThrowIfNull(other);
        foreach (var (path, sprite) in other._sprites) _sprites[path] = sprite;
    }

    public Sprite? Load(string path) => _sprites.GetValueOrDefault(path);

    public bool Contains(string path) => _sprites.ContainsKey(path);

    public IEnumerable<string> Paths => _sprites.Keys;
}
