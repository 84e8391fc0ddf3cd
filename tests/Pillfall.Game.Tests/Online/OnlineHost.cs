using System.Diagnostics;
using Pillfall.Engine.Hosting;

namespace Pillfall.Game.Tests.Online;

/// <summary>A headless game whose web requests go to a fake handler, with one empty scene loaded.</summary>
public static class OnlineHost
{
    public const string DatabaseUrl = "http://db.test";

    public static HeadlessHost Create(HttpMessageHandler http, IDictionary<string, string?>? settings = null)
    {
        var values = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase) { ["Database:Url"] = DatabaseUrl };
        if (settings is not null)
            foreach (var (k, v) in settings) values[k] = v;
        var host = new HeadlessHost(
            new EngineOptions { Http = new HttpClient(http), Settings = new Settings(values) },
            e =>
            {
                e.Scenes.Register("Test", _ => { });
                e.Scenes.Register("Other", _ => { });
            });
        host.Load("Test");
        return host;
    }

    /// <summary>
    /// Runs frames until the condition holds; replies come from other threads, so this is bounded by real time: long
    /// enough for a machine busy with the other test projects too, since only a failing test waits it out.
    /// </summary>
    public static void Pump(this HeadlessHost host, Func<bool> until, int timeoutMs = 30000)
    {
        var clock = Stopwatch.StartNew();
        while (!until())
        {
            if (clock.ElapsedMilliseconds > timeoutMs) throw new TimeoutException("the condition never held");
            host.Frame();
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs frames for a while so that anything in flight has had its chance to arrive.</summary>
    public static void Settle(this HeadlessHost host, int ms = 100)
    {
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < ms)
        {
            host.Frame();
            Thread.Sleep(1);
        }
    }
}
