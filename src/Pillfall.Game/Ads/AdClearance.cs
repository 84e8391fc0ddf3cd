using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;
using Pillfall.Game.PhoneServices.Ads;

namespace Pillfall.Game.Ads;

/// <summary>
/// Marks a box no in-window banner may cover (a panel's buttons, the key hint): a banner that would lie over one
/// moves to a corner of the window that leaves it clear.
/// </summary>
public sealed class AdClearance : Component
{
    /// <summary>The marked boxes of a running game, kept as they come and go so a banner reads them without a search.</summary>
    public sealed class Registry
    {
        public List<AdClearance> Active { get; } = new();
    }

    /// <summary>The box kept clear (found once: a marked object keeps its box).</summary>
    public UiRect? Box { get; private set; }

    // OnDisable runs on every way out (disabled, deactivated, destroyed), so the registry holds enabled boxes only.
    protected override void OnEnable()
    {
        Box ??= GetComponent<UiRect>();
        Engine.Local<Registry>().Active.Add(this);
    }

    protected override void OnDisable() => Engine.Local<Registry>().Active.Remove(this);
}
