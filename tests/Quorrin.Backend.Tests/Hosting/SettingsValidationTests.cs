/*
 * Starts the standalone server once for each bad setting and checks that the failure names the
 * full configuration key, even where the setting came in through a short switch such as
 * --title-id.
 */
using Quorrin.Backend.Tests.Support;

namespace Quorrin.Backend.Tests.Hosting;

/// <summary>A setting the server cannot serve with stops its start, with a message that names the setting.</summary>
public sealed class SettingsValidationTests
{
    public static TheoryData<string[], string> BadSettings => new()
    {
        { ["--title-id", ""], "Backend:TitleId" },
        { ["--Backend:PasswordIterations=many"], "Backend:PasswordIterations" },
        { ["--Backend:Storage=Paper"], "Backend:Storage" },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public async Task A_bad_setting_stops_the_start_with_a_message_naming_its_key(string[] settings, string key)
    {
        using var folder = DatabaseFolder.New();
        string[] args = ["--db", folder.File("backend.db"), "--urls", "http://127.0.0.1:0", .. settings];

        // Building and starting are recorded together, so it makes no difference which of the two
        // steps turns the bad value down.
        var failure = await Record.ExceptionAsync(async () =>
        {
            await using var app = BackendApp.CreateStandalone(args);
            await app.StartAsync();
            await app.StopAsync();
        });

        Assert.NotNull(failure);
        Assert.Contains(key, failure.Message);
    }
}
