using Pillfall.Engine.Graphics;
using Pillfall.Game.Art;

namespace Pillfall.Desktop.Hosting;

/// <summary>
/// --write-icons DIR: the game's icon as the packages want it, painted by the game itself: pillfall-NxN.png for each
/// size, pillfall.ico (16 to 256) for the Windows build and pillfall.icns (128 to 1024) for the macOS one.
/// </summary>
internal static class IconWriter
{
    public const string IcoName = "pillfall.ico";
    public const string IcnsName = "pillfall.icns";

    public static string PngName(int size) => $"pillfall-{size}x{size}.png";

    public static IReadOnlyList<string> Write(string folder)
    {
        Directory.CreateDirectory(folder);
        var pngs = IconArt.Sizes.Select(size => (Size: size, Png: PngEncoder.Encode(IconArt.Paint(size)))).ToArray();
        var written = new List<string>();
        void Save(string name, byte[] bytes)
        {
            var path = Path.Combine(folder, name);
            File.WriteAllBytes(path, bytes);
            written.Add(path);
        }
        foreach (var (size, png) in pngs) Save(PngName(size), png);
        Save(IcoName, IconFiles.Ico(pngs.Where(p => p.Size <= 256).ToArray()));
        Save(IcnsName, IconFiles.Icns(pngs));
        return written;
    }
}
