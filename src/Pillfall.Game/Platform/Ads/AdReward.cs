namespace Pillfall.Game.Platform.Ads;

/// <summary>What a rewarded video says it earned; the game grants nothing for it.</summary>
public sealed record AdReward(string Type, double Amount);
