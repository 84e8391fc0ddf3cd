namespace Pillfall.RealtimeDb.Hosting;

internal enum HostSettingKind
{
    /// <summary>Any text that is not empty.</summary>
    Text,

    /// <summary>true or false.</summary>
    Switch,

    /// <summary>A whole number in range.</summary>
    Number,
}
