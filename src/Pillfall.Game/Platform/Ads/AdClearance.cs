using Pillfall.Engine.Scenes;

namespace Pillfall.Game.Platform.Ads;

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

    protected override void OnEnable()
    {
        var list = Engine.Local<Registry>().Active;
        if (!list.Contains(this)) list.Add(this);
    }

    protected override void OnDisable() => Engine.Local<Registry>().Active.Remove(this);

    protected override void OnDestroy() => Engine.Local<Registry>().Active.Remove(this);
}
