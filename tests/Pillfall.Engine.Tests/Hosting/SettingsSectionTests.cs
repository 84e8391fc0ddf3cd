/*
 * Checks how Settings turns flat text values into typed section objects. With builds settings
 * holding one key, and Read maps a key constant to the property that section binds, so one theory
 * can cover sections of different types. The theories go through a missing key, a readable value
 * and an unreadable one; the facts after them cover key case, the caching of a bound section and
 * the values EngineContext takes from it. A new key needs an arm in Read before it can be used in
 * the theories, as Read throws for keys it does not know.
 */
using Pillfall.Engine.Hosting;

namespace Pillfall.Engine.Tests.Hosting;

/// <summary>The engine's own sections, read from the flat "Section:Key" values the desktop and the tests give.</summary>
public class SettingsSectionTests
{
    /// <summary>
    /// All other keys stay unset, so a section read from this gives its defaults for them.
    /// </summary>
    private static Settings With(string key, string value) => new([new(key, value)]);

    // Every key the engine's sections bind, read back through its section.
    private static object? Read(Settings s, string key) => key switch
    {
        WindowSettings.WidthKey => s.Section<WindowSettings>().Width,
        WindowSettings.HeightKey => s.Section<WindowSettings>().Height,
        WindowSettings.FullscreenKey => s.Section<WindowSettings>().Fullscreen,
        GraphicsSettings.RedrawChangesOnlyKey => s.Section<GraphicsSettings>().RedrawChangesOnly,
        GraphicsSettings.ShowChangesOnlyKey => s.Section<GraphicsSettings>().ShowChangesOnly,
        GraphicsSettings.MultisampleKey => s.Section<GraphicsSettings>().Multisample,
        GraphicsSettings.MesaThreadsKey => s.Section<GraphicsSettings>().MesaThreads,
        AudioSettings.EnabledKey => s.Section<AudioSettings>().Enabled,
        NetworkSettings.TimeoutSecondsKey => s.Section<NetworkSettings>().TimeoutSeconds,
        DataSettings.FolderKey => s.Section<DataSettings>().Folder,
        _ => throw new ArgumentOutOfRangeException(nameof(key), key, "no section binds it"),
    };

    /// <summary>
    /// The defaults are written out as literals here, so changing one in a section fails this test
    /// until the row is changed as well.
    /// </summary>
    [Theory]
    [InlineData(WindowSettings.WidthKey, 540)]
    [InlineData(WindowSettings.HeightKey, 960)]
    [InlineData(WindowSettings.FullscreenKey, false)]
    [InlineData(GraphicsSettings.RedrawChangesOnlyKey, true)]
    [InlineData(GraphicsSettings.ShowChangesOnlyKey, true)]
    [InlineData(GraphicsSettings.MultisampleKey, false)]
    [InlineData(GraphicsSettings.MesaThreadsKey, 0)]
    [InlineData(AudioSettings.EnabledKey, true)]
    [InlineData(NetworkSettings.TimeoutSecondsKey, 10f)]
    [InlineData(DataSettings.FolderKey, null)]
    public void A_key_not_given_reads_as_its_default(string key, object? expected) => Assert.Equal(expected, Read(new Settings(), key));

    /// <summary>
    /// Reading checks the form and not the range: a height of -3 comes through as it is. Case and
    /// surrounding spaces do not matter for booleans, and a float may have an exponent, so "1e1"
    /// gives 10. An empty folder stays an empty string, unlike a missing one, which reads as null.
    /// </summary>
    [Theory]
    [InlineData(WindowSettings.WidthKey, "800", 800)]
    [InlineData(WindowSettings.HeightKey, "-3", -3)]
    [InlineData(WindowSettings.FullscreenKey, "True", true)]
    [InlineData(GraphicsSettings.RedrawChangesOnlyKey, "false", false)]
    [InlineData(GraphicsSettings.ShowChangesOnlyKey, "FALSE", false)]
    [InlineData(GraphicsSettings.MultisampleKey, "true", true)]
    [InlineData(GraphicsSettings.MesaThreadsKey, "-1", -1)]
    [InlineData(AudioSettings.EnabledKey, " false ", false)]
    [InlineData(NetworkSettings.TimeoutSecondsKey, "2.5", 2.5f)]
    [InlineData(NetworkSettings.TimeoutSecondsKey, "1e1", 10f)]
    [InlineData(DataSettings.FolderKey, "/tmp/pillfall", "/tmp/pillfall")]
    [InlineData(DataSettings.FolderKey, "", "")]
    public void A_given_value_is_read_in_the_invariant_culture(string key, string value, object expected) =>
        Assert.Equal(expected, Read(With(key, value), key));

    /// <summary>
    /// The fallback is the key's own default and not false or zero: "0" and "off" leave the two
    /// settings that default to true switched on. A whole number does not accept "800.5", which is
    /// not rounded, and "2,5" is refused where a culture with decimal commas would read 2.5.
    /// </summary>
    [Theory]
    [InlineData(WindowSettings.WidthKey, "wide", 540)]
    [InlineData(WindowSettings.WidthKey, "800.5", 540)]
    [InlineData(WindowSettings.HeightKey, "", 960)]
    [InlineData(WindowSettings.FullscreenKey, "yes", false)]
    [InlineData(GraphicsSettings.RedrawChangesOnlyKey, "0", true)]
    [InlineData(GraphicsSettings.ShowChangesOnlyKey, "off", true)]
    [InlineData(GraphicsSettings.MesaThreadsKey, "two", 0)]
    [InlineData(AudioSettings.EnabledKey, "no", true)]
    [InlineData(NetworkSettings.TimeoutSecondsKey, "2,5", 10f)]
    [InlineData(NetworkSettings.TimeoutSecondsKey, "soon", 10f)]
    public void A_value_that_cannot_be_read_gives_the_default(string key, string value, object expected) =>
        Assert.Equal(expected, Read(With(key, value), key));

    [Fact]
    public void Keys_are_matched_whatever_their_case()
    {
        // The lower-case key still reaches WidthKey's property, and 700 differs from the default
        // of 540, so a missed match would show.
        var s = With("window:width", "700");
        Assert.Equal(700, s.Section<WindowSettings>().Width);
    }

    [Fact]
    public void A_section_is_bound_once_and_again_after_a_value_changes()
    {
        var s = With(WindowSettings.WidthKey, "700");
        var first = s.Section<WindowSettings>();
        // The same instance comes back while nothing changes, so callers may ask for a section
        // often without binding it anew.
        Assert.Same(first, s.Section<WindowSettings>());

        // Setting a value must discard the bound section, or the next read would still give 700.
        // Setting null takes the key away, and the width returns to its default.
        s[WindowSettings.WidthKey] = "720";
        Assert.Equal(720, s.Section<WindowSettings>().Width);
        s[WindowSettings.WidthKey] = null;
        Assert.Equal(WindowSettings.DefaultWidth, s.Section<WindowSettings>().Width);
    }

    [Fact]
    public void The_engine_and_a_new_screen_start_at_the_default_window_size()
    {
        var engine = new EngineContext();
        // Two checks are needed: the first ties the screen to the constants, the second ties the
        // Defaults instance to the actual numbers.
        Assert.Equal((WindowSettings.DefaultWidth, WindowSettings.DefaultHeight), (engine.Screen.Width, engine.Screen.Height));
        Assert.Equal((540, 960), (WindowSettings.Defaults.Width, WindowSettings.Defaults.Height));
    }

    [Fact]
    public void The_engine_takes_its_request_timeout_from_the_network_section()
    {
        var engine = new EngineContext(new EngineOptions { Settings = With(NetworkSettings.TimeoutSecondsKey, "3.25") });
        // 3.25 has an exact binary form, so comparing floats for equality is sound, and it differs
        // from the default of 10.
        Assert.Equal(3.25f, engine.DefaultRequestTimeoutSeconds);
    }
}
