using Pillfall.Engine.Graphics;
using Pillfall.Engine.Hosting;
using Pillfall.Game.PhoneServices.Social;
using TarvoGame;

namespace Pillfall.Game.Online.Leaderboard;

/// <summary>
/// Profile pictures for the run, one cache per running host: each well-formed id is asked for once and its
/// decoded picture kept, so rebuilding a list of fifty rows sends nothing. Askers for an id whose picture is on
/// its way wait for the same answer. Any other id gets no request at all.
/// </summary>
public sealed class PictureCache
{
    private readonly EngineContext _engine;
    private readonly Dictionary<string, Sprite> _pictures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Action<Sprite>>> _waiting = new(StringComparer.Ordinal);

    public PictureCache(EngineContext engine)
    {
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
    }

    /// <summary>How many picture requests this run has sent.</summary>
    public int RequestsSent { get; private set; }

    /// <summary>Hands the picture of <paramref name="id"/> to <paramref name="onPicture"/> now or when it arrives; never for an id that is not well-formed or has no picture.</summary>
    public void Get(string? id, Action<Sprite> onPicture)
    {
        ArgumentNullException.ThrowIfNull(onPicture);
        if (GraphPaths.Picture(id) is not { } path) return;
        if (_pictures.TryGetValue(id!, out var known))
        {
            onPicture(known);
            return;
        }
        if (_waiting.TryGetValue(id!, out var waiting))
        {
            waiting.Add(onPicture);
            return;
        }
        _waiting[id!] = new List<Action<Sprite>> { onPicture };
        RequestsSent++;
        _engine.Game().Social.API(path, result =>
        {
            _waiting.Remove(id!, out var askers);
            if (result.Texture is not { } texture) return;
            var sprite = new Sprite(texture, texture.Width, "Picture/" + id);
            _pictures[id!] = sprite;
            foreach (var asker in askers ?? new List<Action<Sprite>>()) asker(sprite);
        });
    }
}
