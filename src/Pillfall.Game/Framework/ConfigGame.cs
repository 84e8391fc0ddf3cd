namespace TarvoGame;

/// <summary>The remote configuration: the database's "Config" node, its keys named as these fields.</summary>
public sealed class ConfigGame
{
    public int Admob_Ads;
    public int Kesto_Ads;
    public int Pause_Ads;
    public int Over_Ads;
    public int Replay_Ads;
    /// <summary>Seconds.</summary>
    public int Time_Ads;
    /// <summary>Greater than 0 switches the board pieces to their test artwork.</summary>
    public int TestMode;
    /// <summary>Absent when the node has no "MoreGame" array.</summary>
    public List<TarvoApp?>? MoreGame;
}
