/*
 * Feeds the game a bad timeout from three places and checks how hard each one stops it. In the
 * user's file it costs a warning and the run ends with 0; on the command line it is a usage error,
 * 2; in the environment it ends with 78 and an explaining window. Each run gets its own temporary
 * home, so no settings leak between tests.
 */
using Quorrin.Desktop.Tests.Support;

namespace Quorrin.Desktop.Tests;

/// <summary>Settings a player mistyped: the game either starts with a warning or stops with one clear line, and a window when not a usage error.</summary>
[Collection(WindowCollection.NAME)]
public sealed class DamagedSettingsTests
{
    [SkippableFact]
    public void A_bad_value_in_the_users_file_is_warned_about_and_the_game_plays_with_the_default()
    {
        var noWindow = DesktopExecutable.WhyNoWindow();
        Skip.If(noWindow is not null, noWindow);
        using var home = new TempFolder("quorrin-desktop-");
        Directory.CreateDirectory(home.File("config"));
        // 1e999 is a well-formed JSON number but lies beyond a double's largest value, about
        // 1.8e308, so it tests the range rule and not the syntax. The misspelt TitelId tests
        // unknown names in the same run.
        File.WriteAllText(home.File("config/settings.json"), """{ "Backend": { "TimeoutSeconds": 1e999, "TitelId": "1111" } }""");

        var run = DesktopExecutable.RunWindowed(home, "--scene", "Start", "--frames", "30", "--fixed-dt");

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("settings.json: Backend:TimeoutSeconds must be between", run.Errors);
        Assert.Contains("settings.json: \"Backend:TitelId\" is not a setting", run.Errors);
        // The closing line shows that all 30 frames were played after the warnings.
        Assert.Contains("Quorrin closed after 30 frames.", run.Output);
    }

    [SkippableFact]
    public void A_bad_setting_on_the_command_line_is_one_line_and_exit_code_2()
    {
        var noWindow = DesktopExecutable.WhyNoWindow();
        Skip.If(noWindow is not null, noWindow);
        using var home = new TempFolder("quorrin-desktop-");

        var run = DesktopExecutable.RunWindowed(home, "--Backend:TimeoutSeconds=1e999", "--frames", "5");

        Assert.True(run.ExitCode == 2, run.ToString());
        // Equality over the whole error stream, not Contains: a stack trace or a second line would
        // fail the test.
        Assert.Equal("--Backend:TimeoutSeconds=1e999: Backend:TimeoutSeconds must be between 0.1 and 600.", run.Errors.Trim());
    }

    [SkippableFact]
    public void Settings_the_game_cannot_start_with_are_told_in_a_window_as_well_as_the_terminal_and_exit_code_78()
    {
        var noWindow = DesktopExecutable.WhyNoWindow();
        Skip.If(noWindow is not null, noWindow);
        using var home = new TempFolder("quorrin-desktop-");

        // The double underscore stands for the colon of a settings key, so this sets
        // Backend:TimeoutSeconds, to something that is no number.
        var run = DesktopExecutable.RunWindowed(home, new Dictionary<string, string> { ["QUORRIN_Backend__TimeoutSeconds"] = "abc" },
            "--frames", "5", "--window-screenshot", home.File("why.png"));

        Assert.True(run.ExitCode == 78, run.ToString());
        Assert.Contains("Backend:TimeoutSeconds", run.Errors);
        // Started from a desktop there is no terminal: the window is what says why.
        Assert.True(File.Exists(home.File("why.png")), "no window told why the game cannot start");
        // A window cleared to a single colour would still save a picture, so the file's existence
        // alone proves little; text on a background gives more than three colours.
        Assert.True(new Screenshot(home.File("why.png")).DistinctColours() > 3, "the window is blank");
    }
}
