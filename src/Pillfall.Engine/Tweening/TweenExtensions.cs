using System.Numerics;
using Pillfall.Engine.Scenes;

namespace Pillfall.Engine.Tweening;

/// <summary>Tweens read on the thing they move: <c>transform.TweenScale(to, 2).PingPong()</c>.</summary>
public static class TweenExtensions
{
    public static Tween TweenScale(this Transform t, Vector3 to, float seconds) => Start(t, TweenProperty.LocalScale, to, seconds);

    public static Tween TweenPosition(this Transform t, Vector3 to, float seconds) => Start(t, TweenProperty.Position, to, seconds);

    public static Tween TweenLocalPosition(this Transform t, Vector3 to, float seconds) => Start(t, TweenProperty.LocalPosition, to, seconds);

    /// <summary>Moves only the world y coordinate.</summary>
    public static Tween TweenPositionY(this Transform t, float toY, float seconds) => Start(t, TweenProperty.PositionY, new Vector3(0, toY, 0), seconds);

    private static Tween Start(Transform t, TweenProperty p, Vector3 to, float seconds)
    {
        var tween = new Tween(t, p, to, seconds);
        t.GameObject.Engine.Tweens.Add(tween);
        return tween;
    }
}
