namespace Pillfall.Game.Data;

/// <summary>One player's leaderboard record. Its JSON is compact with the members in this order.</summary>
public sealed class LeaderConfig
{
    public string CountryCode = "";
    public string FbId = "";
    public string UserName = "";
    public int Level_Easy;
    public float Time_Easy;
    public int Level_Hard;
    public float Time_Hard;
    public int Level_Hardest;
    public float Time_Hardest;

    public string ToJson() => TarvoGame.JsonUtils.ToJson(this);

    public LeaderConfig Clone() => (LeaderConfig)MemberwiseClone();

    public override bool Equals(object? obj) => obj is LeaderConfig o && ToJson() == o.ToJson();

    public override int GetHashCode() => ToJson().GetHashCode(StringComparison.Ordinal);
}
