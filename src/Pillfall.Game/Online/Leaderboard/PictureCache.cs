using Pillfall.Engine.Graphics;
using Pillfall.Engine.Hosting;
using Pillfall.Game.Platform;
using Pillfall.Game.Platform.Social;

namespace Pillfall.Game.Online.Leaderboard;

/// <summary>
/// Profile pictures for the run: each well-formed id is asked for once and its decoded picture kept, so
/// rebuilding a list of fifty rows sends nothing. Askers for an id whose picture is on its way wait for
/// the same answer. Any other id gets no request at all.
/// </summary>
public static class PictureCache
{
    private sealed class Cache
    {
        public readonly Dictionary<string, Sprite> Pictures = new(StringComparer.Ordinal);
        public readonly Dictionary<string, List<Action<Sprite>>> Waiting = new(StringComparer.Ordinal);
        public int Requests;
    }

    private static Cache State => EngineContext.Current.Local<Cache>();

    /// <summary>How many picture requests this run has sent.</summary>
    public static int RequestsSent => State.Requests;

    /// <summary>Hands the picture of <paramref name="id"/> to <paramref name="onPicture"/> now or when it arrives; never for an id that is not well-formed or has no picture.</summary>
    public static void Get(string? id, Action<Sprite> onPicture)
    {
        ArgumentNullException.ThrowIfNull(onPicture);
        if (GraphPaths.Picture(id) is not { } path) return;
        var state = State;
        if (state.Pictures.TryGetValue(id!, out var known))
        {
            onPicture(known);
            return;
        }
        if (state.Waiting.TryGetValue(id!, out var waiting))
        {
            waiting.Add(onPicture);
            return;
        }
        state.Waiting[id!] = new List<Action<Sprite>> { onPicture };
        state.Requests++;
        SocialClient.Current.API(path, result =>
        {
            state.Waiting.Remove(id!, out var askers);
            if (result.Texture is not { } texture) return;
            var sprite = new Sprite(texture, texture.Width, "Picture/" + id);
            state.Pictures[id!] = sprite;
            foreach (var asker in askers ?? new List<Action<Sprite>>()) asker(sprite);
        });
    }
}
