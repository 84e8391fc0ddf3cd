using Pillfall.Engine.Hosting;

namespace Pillfall.Engine.Tests.Hosting;

public class HostOptionsTests
{
    [Fact]
    public void No_options_leave_everything_to_the_settings()
    {
        var o = HostOptions.Parse([]);
        Assert.Equal((null, null), (o.Width, o.Height));
        Assert.Equal((null, false, false, null, null), (o.ScriptPath, o.FixedStep, o.Headless, o.Seed, o.DataDir));
        Assert.Empty(o.SettingArgs);
    }

    [Fact]
    public void Every_option_is_read()
    {
        var o = HostOptions.Parse(["--script", "run.txt", "--fixed-step", "--seed", "-7", "--data-dir", "/tmp/x", "--width", "800", "--height", "600", "--headless"]);
        Assert.Equal(("run.txt", true, -7, "/tmp/x", 800, 600, true), (o.ScriptPath, o.FixedStep, o.Seed, o.DataDir, o.Width, o.Height, o.Headless));
    }

    [Theory]
    [InlineData("--real-input", true, false)]
    [InlineData("--help", false, true)]
    [InlineData("-h", false, true)]
    public void Real_input_and_help_are_switches(string option, bool realInput, bool help)
    {
        var o = HostOptions.Parse(["--script", "run.txt", option]);
        Assert.Equal((realInput, help), (o.RealInput, o.Help));
        Assert.Contains("--real-input", HostOptions.Usage, StringComparison.Ordinal);
    }

    [Fact]
    public void Settings_overrides_pass_through_in_either_form()
    {
        var o = HostOptions.Parse(["--Database:Url=http://127.0.0.1:9000", "--Ads:Enabled", "false"]);
        Assert.Equal(["--Database:Url=http://127.0.0.1:9000", "--Ads:Enabled", "false"], o.SettingArgs);
    }

    [Theory]
    [InlineData(new[] { "--bogus" }, "--bogus")]
    [InlineData(new[] { "stray" }, "stray")]
    [InlineData(new[] { "-w", "800" }, "-w")]
    [InlineData(new[] { "--fixed-step", "--sed", "3" }, "--sed")]
    [InlineData(new[] { "--seed" }, "--seed")]
    [InlineData(new[] { "--seed", "seven" }, "seven")]
    [InlineData(new[] { "--width", "0" }, "--width")]
    [InlineData(new[] { "--height", "-5" }, "--height")]
    [InlineData(new[] { "--height", "1.5" }, "--height")]
    [InlineData(new[] { "--script" }, "--script")]
    [InlineData(new[] { "--replay" }, "--replay")]
    public void A_bad_command_line_is_refused_with_a_reason_naming_the_culprit(string[] args, string culprit)
    {
        var ex = Assert.Throws<ArgumentException>(() => HostOptions.Parse(args));
        Assert.Contains(culprit, ex.Message);
    }

    [Fact]
    public void A_replay_file_is_read_and_named_in_the_usage()
    {
        var o = HostOptions.Parse(["--replay", "round.pfreplay"]);
        Assert.Equal("round.pfreplay", o.ReplayPath);
        Assert.Null(HostOptions.Parse([]).ReplayPath);
        Assert.Contains("--replay FILE", HostOptions.Usage, StringComparison.Ordinal);
    }
}
