using Pillfall.Game.PhoneServices.Analytics;

namespace Pillfall.Game.Tests.Menus;

/// <summary>An analytics client whose check finishes when the test says, recording what it is asked and on which thread.</summary>
public sealed class RecordingAnalytics : IAnalyticsClient
{
    private readonly object _gate = new();
    private readonly List<(string Call, int Thread)> _calls = new();

    public TaskCompletionSource<DependencyStatus> Check { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public IReadOnlyList<(string Call, int Thread)> Calls
    {
        get { lock (_gate) return _calls.ToArray(); }
    }

    public string InstallId => "install-1";

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        Note("check");
        return Check.Task;
    }

    public void SetAnalyticsCollectionEnabled(bool enabled) => Note("collection " + enabled);

    public void SetUserId(string userId) => Note("user " + userId);

    public void SetMinimumSessionDuration(TimeSpan duration) => Note("minimum " + duration.TotalSeconds);

    public void SetSessionTimeoutDuration(TimeSpan duration) => Note("timeout " + duration.TotalMinutes);

    public void LogEvent(string name, string? value = null) => Note("event " + name + " " + value);

    private void Note(string call)
    {
        lock (_gate) _calls.Add((call, Environment.CurrentManagedThreadId));
    }
}
