using Pillfall.Game.Ads;
using Pillfall.Game.PhoneServices;
namespace Pillfall.Game.PhoneServices.Ads;

/// <summary>What a rewarded video says it earned; the game grants nothing for it.</summary>
public sealed record AdReward(string Type, double Amount);
