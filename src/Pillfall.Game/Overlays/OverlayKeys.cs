using Pillfall.Engine.Hosting;
using Pillfall.Engine.Input;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;

namespace Pillfall.Game.Overlays;

/// <summary>
/// F1 opens the help and F2 the settings, in every scene and over any layer that allows it (a new layer opens on
/// top and returns to the one beneath when it closes): it rides on each scene's camera, so it is in every scene
/// without an object of its own.
/// </summary>
public sealed class OverlayKeys : Component, IReadsShortcutKeys
{
    /// <summary>Puts the keys into every scene loaded from now on.</summary>
    public static void Install(EngineContext engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Scenes.SceneLoaded += _ =>
        {
            if (engine.Scenes.MainCamera is { } cam && cam.GetComponent<OverlayKeys>() is null) cam.GameObject.AddComponent<OverlayKeys>();
        };
    }

    protected override void Update()
    {
        // A prompt waiting for any key takes F1 and F2 as its own.
        if (Engine.Overlays.Top is { AllowsShortcuts: false }) return;
        var input = Engine.Input;
        if (input.GetKeyDown(Key.F1) && Engine.Scenes.FindObjectOfType<HelpPanel>() is null) HelpPanel.Show(Engine);
        else if (input.GetKeyDown(Key.F2) && Engine.Scenes.FindObjectOfType<SettingsPanel>() is null) SettingsPanel.Show(Engine);
    }
}
