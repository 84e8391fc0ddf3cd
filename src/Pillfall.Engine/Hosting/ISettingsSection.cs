namespace Pillfall.Engine.Hosting;

/// <summary>
/// One section of the flat settings as a typed record: its keys, its defaults and how each value is read live in
/// the record alone. <see cref="Settings.Section{T}"/> binds it the first time it is asked for.
/// </summary>
public interface ISettingsSection<TSelf> where TSelf : class, ISettingsSection<TSelf>
{
    /// <summary>The section from the flat values; a value missing or unreadable takes the record's default.</summary>
    static abstract TSelf Bind(Settings settings);
}
