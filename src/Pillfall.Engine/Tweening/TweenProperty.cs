namespace Pillfall.Engine.Tweening;

public enum TweenProperty { LocalScale, Position, PositionY, LocalPosition }
