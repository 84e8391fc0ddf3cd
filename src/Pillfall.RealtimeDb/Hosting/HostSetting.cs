using System.Globalization;

namespace Pillfall.RealtimeDb.Hosting;

/// <summary>
/// One setting of the standalone host: its option on the command line, its key in the bound settings
/// (<see cref="ServiceOptions"/>, "Limits:" for <see cref="LimitOptions"/>), and what its value must be.
/// </summary>
internal sealed record HostSetting(string Option, string Key, HostSettingKind Kind, long Least = 0, long Most = 0)
{
    public static HostSetting Text(string option, string key) => new(option, key, HostSettingKind.Text);

    public static HostSetting Switch(string option, string key) => new(option, key, HostSettingKind.Switch);

    public static HostSetting Number(string option, string key, long least, long most) => new(option, key, HostSettingKind.Number, least, most);

    /// <summary>Why <paramref name="value"/>, given as <paramref name="name"/>, cannot be this setting; null when it can.</summary>
    public string? Refusal(string name, string value)
    {
        if (string.IsNullOrEmpty(value))
        {
            return name + " needs a value";
        }
        switch (Kind)
        {
            case HostSettingKind.Switch when !bool.TryParse(value, out _):
                return $"{name} takes true or false, not {value}";
            case HostSettingKind.Number when !(long.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number) && number >= Least && number <= Most):
                var range = Most == long.MaxValue
                    ? string.Create(CultureInfo.InvariantCulture, $"from {Least}")
                    : string.Create(CultureInfo.InvariantCulture, $"from {Least} to {Most}");
                return $"{name} takes a whole number {range}, not {value}";
            default:
                return null;
        }
    }
}
