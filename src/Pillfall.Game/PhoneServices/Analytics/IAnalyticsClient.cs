using Pillfall.Game.PhoneServices;
namespace Pillfall.Game.PhoneServices.Analytics;

/// <summary>
/// What the game asks of an analytics library: a start-up check that reports a status when done (it may
/// finish on another thread, so every member is safe to call from any thread), the collection switch,
/// the user id, the two session settings and a few named events.
/// </summary>
public interface IAnalyticsClient
{
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    void SetAnalyticsCollectionEnabled(bool enabled);

    void SetUserId(string userId);

    /// <summary>The shortest visit that counts as a session.</summary>
    void SetMinimumSessionDuration(TimeSpan duration);

    /// <summary>How long the game may go unused before its session ends.</summary>
    void SetSessionTimeoutDuration(TimeSpan duration);

    /// <summary>A named event with an optional value; dropped while collection is off.</summary>
    void LogEvent(string name, string? value = null);

    /// <summary>The id of this installation, made once at random and kept.</summary>
    string InstallId { get; }
}
