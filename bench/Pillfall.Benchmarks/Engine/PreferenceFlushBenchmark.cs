using BenchmarkDotNet.Attributes;
using Pillfall.Engine.Storage;

namespace Pillfall.Benchmarks.Engine;

/// <summary>
/// A preference-store flush with what the game keeps (levels and best scores of four modes, the switches,
/// the login id and the own leaderboard record): to a real file (temporary file, sync, rename), and the
/// serialising alone.
/// </summary>
[MemoryDiagnoser]
public class PreferenceFlushBenchmark
{
    private string _dir = "";
    private PreferenceStore _store = null!;
    private int _n;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "pillfall-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        _store = new PreferenceStore(Path.Combine(_dir, DataFolder.PreferencesFile));
        for (var hard = 0; hard <= 3; hard++)
        {
            _store.SetInt("level_unlock" + hard, 12 + hard);
            _store.SetInt("bestscore" + hard, 45_000 + hard);
        }
        _store.SetInt("sound", 1);
        _store.SetInt("music", 0);
        _store.SetInt("TestMode", 0);
        _store.SetString("FbId", "1015774321098765");
        _store.SetString("leader_me",
            "{\"CountryCode\":\"VN\",\"FbId\":\"1015774321098765\",\"UserName\":\"Nguyen Van An\",\"Level_Easy\":12," +
            "\"Time_Easy\":431.25,\"Level_Hard\":7,\"Time_Hard\":289.5,\"Level_Hardest\":3,\"Time_Hardest\":120}");
        _store.Flush();
    }

    [Benchmark]
    public void Flush()
    {
        _store.SetInt("bestscore1", ++_n);
        _store.Flush();
    }

    [Benchmark]
    public byte[] Serialize() => _store.Serialize();

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, recursive: true);
}
