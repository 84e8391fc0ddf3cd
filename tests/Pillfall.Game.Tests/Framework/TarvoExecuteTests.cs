using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;
using Pillfall.Game.Data;
using TarvoGame;
using Xunit;

namespace Pillfall.Game.Tests.Framework;

public sealed class TarvoExecuteTests
{
    private static HeadlessHost Host(Action<EngineContext>? before = null)
    {
        var host = new HeadlessHost(new EngineOptions { Seed = 3 }, e =>
        {
            before?.Invoke(e);
            e.Scenes.Register("First", _ =>
            {
                var service = new SceneObject("TarvoExecute");
                var overlay = new SceneObject("Loading", service.Transform);
                overlay.AddComponent<Canvas>();
                service.AddComponent<TarvoExecute>();
            });
            e.Scenes.Register("Other", _ => new SceneObject("Nothing"));
        });
        host.Load("First");
        return host;
    }

    [Fact]
    public void A_fresh_install_starts_at_level_1_with_no_mode_and_the_construction_ad_numbers()
    {
        using var host = Host();
        host.Engine.Clock.TargetFrameRate = 30;
        var run = TarvoExecute.Instance;

        Assert.Equal((1, 1, 0), (run.Level, run.LevelUnLock, run.Hard));
        Assert.Equal((2, 0, 0, 0, 1, 30), (run.Admob_Ads, run.Kesto_Ads, run.adsPause, run.adsOver, run.adsReplay, run.Time_Ads));
        Assert.Empty(run.listApp);
        Assert.Null(run.CountyCode);
        Assert.Equal((0f, 0f), (run.TimeAds, run.TimeReward));
    }

    [Fact]
    public void Creation_reads_the_unlocked_level_of_mode_0_and_asks_for_60_frames_a_second()
    {
        var host = new HeadlessHost(new EngineOptions(), e =>
        {
            e.Clock.TargetFrameRate = 30;
            DataManager.SetLevelUnlock(17, 0);
            DataManager.SetLevelUnlock(40, 1);
        });
        using (host)
        {
            var run = TarvoExecute.Instance;

            Assert.Equal((17, 17), (run.Level, run.LevelUnLock));
            Assert.Equal(60, host.Engine.Clock.TargetFrameRate);
        }
    }

    [Fact]
    public void The_values_survive_scene_loads_and_the_overlay_is_hidden_from_the_first_frame()
    {
        using var host = Host();
        var run = TarvoExecute.Instance;
        host.Frame();
        Assert.False(run.loading!.GameObject.ActiveSelf);

        run.Level = 9;
        run.Hard = 2;
        host.Engine.Scenes.LoadScene("Other");
        host.Frame();

        Assert.Same(run, TarvoExecute.Instance);
        Assert.True(run.Exists);
        Assert.Equal((9, 2), (TarvoExecute.Instance.Level, TarvoExecute.Instance.Hard));
        run.ShowLoading(true);
        Assert.True(run.loading.GameObject.ActiveSelf);
    }

    // A screen handler that picks the mode and switches scene in one per-frame hook, as the mode panel does.
    private sealed class PickModeAndLeave : Component
    {
        protected override void Update()
        {
            TarvoExecute.Instance.Hard = 3;
            Engine.Scenes.LoadScene("Other");
            Enabled = false;
        }
    }

    [Fact]
    public void A_value_set_in_the_frame_the_service_is_made_on_demand_reaches_the_next_scene()
    {
        using var host = new HeadlessHost(new EngineOptions(), e =>
        {
            e.Scenes.Register("Menu", _ => new SceneObject("Menu").AddComponent<PickModeAndLeave>());
            e.Scenes.Register("Other", _ => new SceneObject("Nothing"));
        });
        host.Load("Menu");

        host.Frame();
        host.Frame();

        Assert.Equal("Other", host.Engine.Scenes.ActiveScene.Name);
        Assert.Equal(3, TarvoExecute.Instance.Hard);
        Assert.Single(host.Engine.Scenes.FindObjectsOfType<TarvoExecute>());
    }

    [Fact]
    public void The_ad_timers_grow_with_game_time_and_stand_still_while_the_time_scale_is_0()
    {
        using var host = Host();
        var run = TarvoExecute.Instance;
        host.Frames(60);
        var grown = run.TimeAds;
        Assert.InRange(grown, 59f / 60 - 1e-3f, 1f + 1e-3f);
        Assert.Equal(grown, run.TimeReward);

        host.Engine.Clock.TimeScale = 0;
        host.Frames(60);
        Assert.Equal(grown, run.TimeAds);
        Assert.Equal(grown, run.TimeReward);
    }

    [Fact]
    public void Quitting_logs_how_long_the_app_ran()
    {
        var host = Host();
        _ = TarvoExecute.Instance;
        host.Frames(30);

        host.Dispose();

        Assert.Contains(host.Engine.Log.Lines, l => l.StartsWith("Application ending after 0.5", StringComparison.Ordinal) && l.EndsWith(" seconds", StringComparison.Ordinal));
    }
}
