/*
 * Builds a modal layer in code that shows a page address and a user code, with one button to open
 * the page and one to cancel. Open wires both buttons and returns the panel, which its caller
 * keeps in order to call Close once the login ends. The panel polls nothing itself: a cancel only
 * reaches the login through the onCancel callback.
 */
using System.Numerics;
using Pillfall.Engine.Scenes;
using Pillfall.Game.PhoneServices;
using static Pillfall.Game.PhoneServices.Social.OverlayKit;

namespace Pillfall.Game.PhoneServices.Social;

/// <summary>The network login's waiting screen: the page to open and the code to enter there, with CANCEL.</summary>
public sealed class DeviceLoginPanel : Component
{
    public const string Title = "LOG IN";

    public static DeviceLoginPanel Open(string page, string userCode, Action onCancel)
    {
        ArgumentNullException.ThrowIfNull(onCancel);
        var root = Layer("DeviceLoginPanel", new Pillfall.Engine.Graphics.Color(0, 0, 0, 160), holdsTime: false);
        var box = Box(root.Transform, "Box", Vector2.Zero, new Vector2(900, 700), BoxFill, 36);
        box.Outline = BoxEdge;
        box.OutlineWidth = 5;
        Text(box.Transform, "Title", Title, new Vector2(0, 260), 800, 70, Headline);
        Text(box.Transform, "Page", "Open " + page, new Vector2(0, 140), 840, 40, Muted);
        Text(box.Transform, "Enter", "and enter the code", new Vector2(0, 70), 840, 40, Muted);
        Text(box.Transform, "Code", userCode, new Vector2(0, -40), 840, 96, Ink);
        var panel = root.AddComponent<DeviceLoginPanel>();
        var open = MakeButton(box.Transform, "ButtonOpen", "OPEN PAGE", new Vector2(190, -230), new Vector2(330, 120), Calm, 44);
        open.Clicked += () =>
        {
            // The address comes from the server's reply, so only an absolute http or https one is
            // opened; with anything else the click does nothing.
            if (Uri.TryCreate(page, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp))
                TarvoGame.PageLink.Open(panel.Engine, uri.AbsoluteUri, TarvoGame.PageLink.CouldNotOpenPage);
        };
        var cancel = MakeButton(box.Transform, "ButtonCancel", "CANCEL", new Vector2(-190, -230), new Vector2(330, 120), Leave);
        cancel.Clicked += () =>
        {
            onCancel();
            panel.Close();
        };
        return panel;
    }

    public void Close()
    {
        // Both the CANCEL button and the end of the login close the panel, so a second call must
        // find nothing left to destroy.
        if (Exists) SceneObject.Destroy(GameObject);
    }
}
