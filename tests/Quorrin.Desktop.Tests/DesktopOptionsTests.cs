/*
 * Checks how a command line becomes a DesktopOptions, without starting the game. Parse either
 * returns the options or throws a FormatException whose message names what was wrong. Settings are
 * not interpreted here: they are only rewritten and gathered in SettingArguments for the settings
 * loader.
 */
using Quorrin.Desktop;

namespace Quorrin.Desktop.Tests;

public sealed class DesktopOptionsTests
{
    [Fact]
    public void Without_options_the_menu_starts_in_a_players_run()
    {
        var options = DesktopOptions.Parse([]);

        Assert.Equal("Start", options.Scene);
        Assert.False(options.Scripted);
        Assert.False(options.FixedDelta);
    }

    [Fact]
    public void Automation_options_are_read()
    {
        // Mixes both spellings of a value, "--frames=180" and "--scene Game". In the input script
        // the semicolon parts the events and the comma belongs to the position, so this one holds
        // two.
        var options = DesktopOptions.Parse(["--scene", "Game", "--frames=180", "--input", "5:down@1,2;9:up", "--fixed-dt", "--screenshot", "a.png", "--frame-log", "f.tsv"]);

        Assert.Equal("Game", options.Scene);
        Assert.Equal(180, options.Frames);
        Assert.Equal(2, options.Input!.Events.Count);
        Assert.True(options.FixedDelta);
        Assert.Equal("a.png", options.Screenshot);
        Assert.Equal("f.tsv", options.FrameLog);
        Assert.True(options.Scripted);
    }

    [Fact]
    public void Setting_overrides_reach_the_settings_loader_in_its_own_form()
    {
        // Three spellings, one result: "--set key=value", "--set=key=value" and "--key=value" must
        // all come out as "--key=value", with no "--set" left behind for the loader to trip over.
        var options = DesktopOptions.Parse(["--set", "Window:PauseOnFocusLoss=false", "--set=Backend:Mode=Remote", "--Ads:NoFillRate=1"]);

        Assert.Contains("--Window:PauseOnFocusLoss=false", options.SettingArguments);
        Assert.Contains("--Backend:Mode=Remote", options.SettingArguments);
        Assert.Contains("--Ads:NoFillRate=1", options.SettingArguments);
        Assert.DoesNotContain("--set", options.SettingArguments);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-5")]
    [InlineData("many")]
    public void A_frame_count_must_be_a_positive_number(string count)
    {
        var error = Assert.Throws<FormatException>(() => DesktopOptions.Parse(["--frames", count]));

        // The message has to repeat the value as typed, so the player sees which word was refused.
        Assert.Contains(count, error.Message);
    }

    [Fact]
    public void Stills_for_a_recording_are_named_after_the_screenshot_and_their_frame()
    {
        var options = DesktopOptions.Parse(["--screenshot", Path.Combine("out", "win.png"), "--screenshot-every", "4"]);

        Assert.Equal(4, options.ScreenshotEvery);
        // The frame number goes before the extension, padded to five digits, so that stills sort
        // by name in the order they were taken: 12 turns win.png into win-00012.png.
        Assert.Equal(Path.Combine("out", "win-00012.png"), options.StillPath(12));
    }

    /// <summary>
    /// The first two cases have a path but a bad step; the third has a good step but no path to
    /// name the stills after.
    /// </summary>
    [Theory]
    [InlineData("--screenshot-every", "0", "--screenshot", "a.png")]
    [InlineData("--screenshot-every", "x", "--screenshot", "a.png")]
    [InlineData("--screenshot-every", "5", "--frames", "9")]
    public void Stills_need_a_positive_step_and_a_screenshot_path(params string[] args)
    {
        var error = Assert.Throws<FormatException>(() => DesktopOptions.Parse(args));

        Assert.Contains("--screenshot", error.Message);
    }

    /// <summary>
    /// In order: a misspelt option, an option without its value, a word that belongs to no option,
    /// and a setting without "=value". The offending word comes first in each case, which is why
    /// args[0] is looked for in the message.
    /// </summary>
    [Theory]
    [InlineData("--screnshot", "a.png")]
    [InlineData("--frames")]
    [InlineData("stray")]
    [InlineData("--Window:PauseOnFocusLoss")]
    public void An_unknown_option_a_missing_value_or_a_stray_word_is_a_usage_error(params string[] args)
    {
        var error = Assert.Throws<FormatException>(() => DesktopOptions.Parse(args));

        Assert.Contains(args[0], error.Message);
    }

    [Fact]
    public void Help_is_read_and_the_usage_names_every_option_of_the_table()
    {
        var options = DesktopOptions.Parse(["--help", "--data-dir", "/tmp/q", "--tester-tools"]);

        Assert.True(options.ShowHelp);
        // The tester tools have no property of their own here: the option is short for a setting
        // override.
        Assert.Contains("--Menu:TesterTools=true", options.SettingArguments);
        // Walking the table covers an option added later without a change to this test.
        foreach (var (name, _, _) in DesktopOptions.Table)
            Assert.Contains(name, DesktopOptions.Usage);
    }
}
