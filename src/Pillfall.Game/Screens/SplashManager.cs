using Pillfall.Engine.Diagnostics;
using Pillfall.Engine.Scenes;
using Pillfall.Game.PhoneServices.Analytics;

namespace Pillfall.Game.Screens;

/// <summary>
/// The first scene's controller: starts the analytics check in the background and moves on to the home
/// screen in the same frame, without waiting for it. The check's continuation may run on any thread, so it
/// touches only the analytics client, the engine's (locked) log and this object's two fields.
/// </summary>
public sealed class SplashManager : Component
{
    public const string EnablingLine = "Enabling data collection.";
    public const string FailedLine = "Could not resolve all Firebase dependencies: ";
    public static readonly TimeSpan MinimumSessionDuration = TimeSpan.FromSeconds(10);
    public static readonly TimeSpan SessionTimeoutDuration = TimeSpan.FromMinutes(30);

    public volatile DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;
    public volatile bool firebaseInitialized;

    public string nextScene = "HomeScene";

    /// <summary>The check's continuation, for tests that wait for it.</summary>
    public Task? Checked { get; private set; }

    protected override void Start()
    {
        var client = AnalyticsClient.For(Engine);
        var log = Engine.Log;
        Checked = client.CheckAndFixDependenciesAsync().ContinueWith(
            t => OnChecked(client, log, t.IsCompletedSuccessfully ? t.Result : DependencyStatus.UnavailableOther),
            CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        Engine.Scenes.LoadScene(nextScene);
    }

    private void OnChecked(IAnalyticsClient client, DebugLog log, DependencyStatus status)
    {
        dependencyStatus = status;
        if (status == DependencyStatus.Available)
        {
            log.Write(LogLevel.Info, EnablingLine);
            client.SetAnalyticsCollectionEnabled(true);
            // Each installation has an id of its own, so players are never counted as one.
            client.SetUserId(client.InstallId);
            client.SetMinimumSessionDuration(MinimumSessionDuration);
            client.SetSessionTimeoutDuration(SessionTimeoutDuration);
            firebaseInitialized = true;
        }
        else
        {
            log.Write(LogLevel.Error, FailedLine + status);
        }
    }
}
