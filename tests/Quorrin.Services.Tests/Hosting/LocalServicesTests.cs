/*
 * Starts the local services as a whole on temporary folders and checks what a start leaves on
 * disk: saved progress, a rotated log, and a settings list without secrets. Args points the data,
 * state and config folders into the temporary folder, and each start is disposed before the next
 * one because it holds the data folder.
 */
using Quorrin.Services.Config;
using Quorrin.Services.Hosting;
using Quorrin.Services.Logging;

namespace Quorrin.Services.Tests.Hosting;

public sealed class LocalServicesTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string[] Args(params string[] more) =>
        ["--data-dir", _folder.File("data"), "--state-dir", _folder.File("state"), "--config-dir", _folder.File("config"), .. more];

    // The real environment stays out, so the machine's own QUORRIN_ variables cannot move the folders.
    private static string? NoEnvironment(string name) => null;

    [Fact]
    public void Start_wires_the_folders_and_progress_survives_a_restart()
    {
        using (var services = LocalServices.Start(Args(), NoEnvironment))
        {
            Assert.Equal(_folder.File("data/progress.json"), services.Paths.SaveFile);
            services.Prefs.SetInt("Level", 9);
        }
        // The fallback of 1 differs from the saved 9, so lost progress cannot pass for a kept
        // value.
        using (var again = LocalServices.Start(Args(), NoEnvironment))
            Assert.Equal(9, again.Prefs.GetInt("Level", 1));

        Assert.True(File.Exists(_folder.File("state/" + DeveloperLog.PREVIOUS_FILE_NAME)));
    }

    [Fact]
    public void The_log_lists_the_settings_without_their_secrets()
    {
        using (LocalServices.Start(Args(), NoEnvironment)) { }

        var logged = File.ReadAllText(_folder.File("state/" + DeveloperLog.FILE_NAME));
        // This line proves that the settings were listed at all; without it, the two checks below
        // would pass on an empty log.
        Assert.Contains("Backend:TitleId = \"A17F\"", logged);
        Assert.DoesNotContain("Qr7vLm2xT9pWk4", logged);
        Assert.DoesNotContain("Kp4Rw9Zt", logged);
    }

    [Fact]
    public void A_bad_setting_on_the_command_line_stops_the_start_as_a_usage_error_the_log_does_not_repeat()
    {
        var error = Assert.Throws<SettingsException>(() => LocalServices.Start(Args("--Backend:TitleId=nope"), NoEnvironment));
        Assert.True(error.IsUsageError);
        Assert.Contains("Backend:TitleId", error.Message);
        // The log must already exist when the setting is refused, or this read would throw.
        Assert.DoesNotContain("Backend:TitleId", File.ReadAllText(_folder.File("state/" + DeveloperLog.FILE_NAME)));
    }
}
