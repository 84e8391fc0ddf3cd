namespace Pillfall.Engine.Tweening;

public enum Ease { Linear, InQuad, OutQuad, InOutQuad, OutBack, InOutSine }
