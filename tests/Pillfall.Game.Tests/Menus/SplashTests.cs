using Pillfall.Engine.Diagnostics;
using Pillfall.Engine.UI;
using Pillfall.Game.PhoneServices.Analytics;
using Pillfall.Game.Scenes;
using Pillfall.Game.Screens;
using TarvoGame;
using Xunit;

namespace Pillfall.Game.Tests.Menus;

public sealed class SplashTests
{
    private static MenuHost Start(RecordingAnalytics analytics) => Start(analytics, out _);

    // The splash is gone by the end of the first frame; its controller is caught as its scene is built.
    private static MenuHost Start(RecordingAnalytics analytics, out Func<SplashManager> splash)
    {
        SplashManager? caught = null;
        splash = () => caught!;
        return MenuHost.Start(before: e =>
        {
            e.MakeCurrent();
            AnalyticsClient.Current = analytics;
            e.Scenes.SceneLoaded += scene =>
            {
                if (scene.Name == SplashScene.Name) caught = e.Scenes.FindObjectOfType<SplashManager>();
            };
        });
    }

    [Fact]
    public void A_fresh_start_opens_the_splash_and_is_on_the_home_screen_after_one_frame_whatever_the_check_does()
    {
        var analytics = new RecordingAnalytics();
        using var m = Start(analytics);

        Assert.Equal(HomeScene.Name, m.Scene);
        Assert.Equal("check", analytics.Calls.Single().Call);
        // The run state lives in the first scene and is kept: a survivor with its overlay hidden.
        var run = TarvoExecute.Instance;
        Assert.True(run.GameObject.SurvivesSceneLoad);
        Assert.NotNull(run.loading);
        Assert.False(run.loading!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_check_that_finishes_on_another_thread_switches_collection_on_with_this_installs_id_and_the_session_settings()
    {
        var analytics = new RecordingAnalytics();
        using var m = Start(analytics, out var caught);
        var main = Environment.CurrentManagedThreadId;
        var splash = caught();

        var worker = new Thread(() => analytics.Check.SetResult(DependencyStatus.Available));
        worker.Start();
        worker.Join();
        Assert.True(SpinWait.SpinUntil(() => splash.Checked!.IsCompleted, TimeSpan.FromSeconds(10)));

        Assert.Equal(["check", "collection True", "user install-1", "minimum 10", "timeout 30"], analytics.Calls.Select(c => c.Call));
        Assert.All(analytics.Calls.Skip(1), c => Assert.NotEqual(main, c.Thread));
        Assert.True(splash.firebaseInitialized);
        Assert.Equal(DependencyStatus.Available, splash.dependencyStatus);
        Assert.True(m.Engine.Log.Contains(SplashManager.EnablingLine));
        Assert.Equal(HomeScene.Name, m.Scene);
    }

    [Fact]
    public void A_failed_check_names_its_status_and_sets_no_user_id()
    {
        var analytics = new RecordingAnalytics();
        using var m = Start(analytics, out var caught);
        var splash = caught();

        analytics.Check.SetResult(DependencyStatus.UnavailableMissing);
        Assert.True(SpinWait.SpinUntil(() => splash.Checked!.IsCompleted, TimeSpan.FromSeconds(10)));

        Assert.Contains(m.Engine.Log.Entries, e => e is { Level: LogLevel.Error, Message: "Could not resolve all Firebase dependencies: UnavailableMissing" });
        Assert.DoesNotContain(analytics.Calls, c => c.Call.StartsWith("user", StringComparison.Ordinal) || c.Call.StartsWith("collection", StringComparison.Ordinal));
        Assert.False(splash.firebaseInitialized);
        Assert.Equal(DependencyStatus.UnavailableMissing, splash.dependencyStatus);
        m.Host.Frames(3);
        Assert.Equal(HomeScene.Name, m.Scene);
    }

    [Fact]
    public void Switched_off_in_the_settings_analytics_fails_its_check_and_leaves_no_file()
    {
        var dir = Directory.CreateTempSubdirectory("pillfall-analytics-").FullName;
        try
        {
            using (var m = MenuHost.Start(dataPath: dir, settings: new Dictionary<string, string?> { [AnalyticsClient.EnabledSetting] = "false" }))
            {
                Assert.True(SpinWait.SpinUntil(() => m.Engine.Log.Contains(SplashManager.FailedLine), TimeSpan.FromSeconds(10)));
                Assert.True(m.Engine.Log.Contains(SplashManager.FailedLine + "UnavailableDisabled"));
                m.Settle();
                m.Tap(Pillfall.Engine.Input.Key.D1);
                m.Host.Seconds(0.6f);
                m.Tap(Pillfall.Engine.Input.Key.Enter);
            }
            Assert.False(File.Exists(Path.Combine(dir, LocalAnalyticsClient.FileName)));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void On_by_default_a_run_keeps_its_session_and_the_modes_played_in_the_data_folder()
    {
        var dir = Directory.CreateTempSubdirectory("pillfall-analytics-").FullName;
        try
        {
            using (var m = MenuHost.Start(dataPath: dir))
            {
                Assert.True(SpinWait.SpinUntil(() => m.Engine.Log.Contains(SplashManager.EnablingLine), TimeSpan.FromSeconds(10)));
                m.Host.Frames(2);
                m.Settle();
                m.Tap(Pillfall.Engine.Input.Key.D2);
                m.Host.Seconds(0.6f);
                m.Tap(Pillfall.Engine.Input.Key.Enter);
            }
            var text = File.ReadAllText(Path.Combine(dir, LocalAnalyticsClient.FileName));
            Assert.Contains("\"session_start\"", text);
            Assert.Contains("\"play_mode\",\"value\":\"HARD\"", text);
            var again = new LocalAnalyticsClient(dir, allowed: true);
            Assert.Equal(32, again.InstallId.Length);
            Assert.Contains(again.InstallId, text);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
