using System.Text.Json;

namespace Pillfall.Desktop.Tests;

/// <summary>A scene dump written by a script's "dump" command: the scene, the window size and its objects.</summary>
public sealed class DumpedScene
{
    public sealed record Item(string Name, string Path, float X, float Y, bool Active, string? Text, (float X, float Y, float W, float H)? Rect)
    {
        /// <summary>Where a label's text was drawn, in window pixels.</summary>
        public (float X, float Y, float W, float H)? Drawn { get; init; }

        /// <summary>Whether a button takes clicks, and what a click at its centre and four points around it would reach.</summary>
        public bool Interactable { get; init; }
        public IReadOnlyList<string?>? Hits { get; init; }

        public float Left => Rect!.Value.X;
        public float Top => Rect!.Value.Y;
        public float Right => Rect!.Value.X + Rect.Value.W;
        public float Bottom => Rect!.Value.Y + Rect.Value.H;
        public (float X, float Y) Center => (Rect!.Value.X + Rect.Value.W / 2, Rect.Value.Y + Rect.Value.H / 2);

        /// <summary>A label's text as the last frame drew it (a line too wide for its box is shortened).</summary>
        public string? Shown { get; init; }

        /// <summary>The widest line of that drawn text, in window pixels.</summary>
        public float TextWidth { get; init; }
    }

    private DumpedScene(string scene, int frame, int width, int height, IReadOnlyList<string> keys, IReadOnlyList<Item> items)
    {
        Scene = scene;
        Frame = frame;
        Keys = keys;
        Width = width;
        Height = height;
        Items = items;
    }

    public string Scene { get; }
    public int Frame { get; }
    /// <summary>The keys the last frame read as held.</summary>
    public IReadOnlyList<string> Keys { get; }
    public int Width { get; }
    public int Height { get; }
    public IReadOnlyList<Item> Items { get; }

    /// <summary>Game time at the frame, in seconds, and the time scale the game set.</summary>
    public float Time { get; private init; }
    public float TimeScale { get; private init; }

    /// <summary>The names of the layers open over the screen, oldest first.</summary>
    public IReadOnlyList<string> Overlays { get; private init; } = [];

    /// <summary>The one object of that name.</summary>
    public Item Get(string name) => Items.Single(i => i.Name == name);

    public static DumpedScene Read(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var root = doc.RootElement;
        var items = new List<Item>();
        foreach (var o in root.GetProperty("objects").EnumerateArray())
        {
            var p = o.GetProperty("position");
            (float, float, float, float)? rect = null;
            if (o.TryGetProperty("rect", out var r))
                rect = (r[0].GetSingle(), r[1].GetSingle(), r[2].GetSingle(), r[3].GetSingle());
            items.Add(new Item(
                o.GetProperty("name").GetString()!,
                o.GetProperty("path").GetString()!,
                p[0].GetSingle(), p[1].GetSingle(),
                o.GetProperty("active").GetBoolean(),
                o.TryGetProperty("text", out var t) ? t.GetString() : null,
                rect)
            {
                Drawn = o.TryGetProperty("drawn", out var d) ? (d[0].GetSingle(), d[1].GetSingle(), d[2].GetSingle(), d[3].GetSingle()) : null,
                Interactable = o.TryGetProperty("interactable", out var it) && it.GetBoolean(),
                Hits = o.TryGetProperty("hits", out var hits) ? hits.EnumerateArray().Select(h => h.ValueKind == JsonValueKind.Null ? null : h.GetString()).ToList() : null,
                Shown = o.TryGetProperty("shown", out var shown) ? shown.GetString() : null,
                TextWidth = o.TryGetProperty("textWidth", out var tw) ? tw.GetSingle() : 0,
            });
        }
        var keys = root.GetProperty("keys").EnumerateArray().Select(k => k.GetString()!).ToList();
        return new DumpedScene(root.GetProperty("scene").GetString()!, root.GetProperty("frame").GetInt32(),
            root.GetProperty("width").GetInt32(), root.GetProperty("height").GetInt32(), keys, items)
        {
            Time = root.TryGetProperty("time", out var time) ? time.GetSingle() : float.NaN,
            TimeScale = root.GetProperty("timeScale").GetSingle(),
            Overlays = root.TryGetProperty("overlays", out var layers) ? layers.EnumerateArray().Select(l => l.GetString()!).ToList() : [],
        };
    }
}
