using System.Text;
using System.Text.Json;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;

namespace Pillfall.Engine.Hosting;

/// <summary>
/// The loaded scene as JSON, for automation: every object with its path, world position, active flag,
/// the text it shows and, for UI, its box in window pixels; and the keys the last frame read as held.
/// </summary>
public static class SceneDump
{
    // Where a button is probed for what the pointer would reach: its centre and four points halfway to its corners.
    private static readonly (float X, float Y)[] Probes = [(0.5f, 0.5f), (0.25f, 0.25f), (0.75f, 0.25f), (0.25f, 0.75f), (0.75f, 0.75f)];

    public static string ToJson(EngineContext engine)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("scene", engine.Scenes.ActiveScene.Name);
            w.WriteNumber("frame", engine.Clock.FrameCount);
            w.WriteNumber("width", engine.Screen.Width);
            w.WriteNumber("height", engine.Screen.Height);
            w.WriteNumber("timeScale", engine.Clock.TimeScale);
            w.WriteNumber("time", Math.Round(engine.Clock.Time, 4));
            w.WriteStartArray("overlays");
            foreach (var layer in engine.Overlays.Layers) w.WriteStringValue(layer.GameObject.Name);
            w.WriteEndArray();
            w.WriteStartArray("keys");
            foreach (var k in engine.Input.HeldKeys.Order()) w.WriteStringValue(k.ToString());
            w.WriteEndArray();
            w.WriteStartArray("objects");
            foreach (var scene in engine.Scenes.LoadedScenes)
                foreach (var o in scene.AllObjects())
                    WriteObject(w, engine, o, scene.IsPersistent);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    private static void WriteObject(Utf8JsonWriter w, EngineContext engine, SceneObject o, bool survivor)
    {
        w.WriteStartObject();
        w.WriteString("name", o.Name);
        w.WriteString("path", PathOf(o));
        var p = o.Transform.Position;
        w.WriteStartArray("position");
        w.WriteNumberValue(Math.Round(p.X, 4));
        w.WriteNumberValue(Math.Round(p.Y, 4));
        w.WriteNumberValue(Math.Round(p.Z, 4));
        w.WriteEndArray();
        w.WriteBoolean("active", o.ActiveInHierarchy);
        if (survivor) w.WriteBoolean("survivor", true);
        var text = o.GetComponent<Label>()?.Text ?? o.GetComponent<TextField>()?.Text;
        if (text is not null) w.WriteString("text", text);
        if (o.GetComponent<Label>() is { Overflow: not TextOverflow.Overflow } label)
        {
            // What the last frame drew of a label kept to its box: shortened, or smaller, when it did not fit.
            w.WriteString("shown", label.ShownText);
            w.WriteNumber("textWidth", Math.Round(label.ShownWidth, 2));
            w.WriteNumber("textSize", Math.Round(label.ShownSize, 2));
        }
        if (o.GetComponent<UiRect>() is { } rect)
        {
            var r = rect.ScreenRect;
            WriteRect(w, "rect", r);
            if (o.GetComponent<Label>() is { Drawn.Width: > 0 } drawnLabel) WriteRect(w, "drawn", drawnLabel.Drawn);
            else if (o.GetComponent<TextField>() is { Drawn.Width: > 0 } field) WriteRect(w, "drawn", field.Drawn);
            if (o.GetComponent<Button>() is { } button && o.ActiveInHierarchy)
            {
                // What a click at each probe would reach: the button, one of its parts, or whatever lies over it.
                w.WriteBoolean("interactable", button.Interactable && button.IsActiveAndEnabled);
                w.WriteStartArray("hits");
                foreach (var (px, py) in Probes)
                {
                    var hit = engine.Ui.HitTest(new System.Numerics.Vector2(r.X + r.Width * px, r.Y + r.Height * py));
                    if (hit is null) w.WriteNullValue();
                    else w.WriteStringValue(PathOf(hit));
                }
                w.WriteEndArray();
            }
        }
        w.WriteEndObject();
    }

    private static void WriteRect(Utf8JsonWriter w, string name, Graphics.RectF r)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(Math.Round(r.X, 2));
        w.WriteNumberValue(Math.Round(r.Y, 2));
        w.WriteNumberValue(Math.Round(r.Width, 2));
        w.WriteNumberValue(Math.Round(r.Height, 2));
        w.WriteEndArray();
    }

    private static string PathOf(SceneObject o)
    {
        var parts = new Stack<string>();
        for (var t = o.Transform; t is not null; t = t.Parent) parts.Push(t.GameObject.Name);
        return string.Join('/', parts);
    }
}
