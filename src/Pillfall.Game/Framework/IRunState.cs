namespace TarvoGame;

/// <summary>The run-state values that the remote configuration and the country lookup write.</summary>
public interface IRunState
{
    /// <summary>Null until a country lookup succeeds.</summary>
    string? CountyCode { get; set; }
    int Admob_Ads { get; set; }
    int Kesto_Ads { get; set; }
    int adsPause { get; set; }
    int adsOver { get; set; }
    int adsReplay { get; set; }
    /// <summary>Seconds.</summary>
    int Time_Ads { get; set; }
    List<TarvoApp> listApp { get; set; }
}
