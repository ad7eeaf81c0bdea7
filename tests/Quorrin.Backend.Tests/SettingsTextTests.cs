/*
 * Checks the text SettingsText.Describe makes of a BackendOptions: settings appear as name and
 * value, defaults included, while a secret is shown merely as being set.
 */
using Quorrin.Backend.Storage;

namespace Quorrin.Backend.Tests;

public sealed class SettingsTextTests
{
    [Fact]
    public void The_settings_log_shows_the_storage_but_never_the_connection_string()
    {
        var text = SettingsText.Describe(new BackendOptions
        {
            TitleId = "B0A7",
            Storage = StorageKind.Postgres,
            PostgresConnectionString = "Host=db;Username=quorrin;Password=hunter2-secret",
        });

        Assert.Contains("Backend:Storage = Postgres", text);
        Assert.Contains("Backend:PostgresConnectionString = (secret, set)", text);
        // Not set above, so this shows that a default value is listed too.
        Assert.Contains("Backend:LoginLockout:MaxFailedAttempts = 5", text);
        // Searches the whole text, so the password may not slip in through another setting either.
        Assert.DoesNotContain("hunter2", text);
    }

    [Fact]
    public void The_settings_log_never_shows_the_operator_key_or_its_hash()
    {
        var text = SettingsText.Describe(new BackendOptions
        {
            TitleId = "B0A7",
            Console = { OperatorKey = "open-sesame-key", OperatorKeyHash = "pbkdf2-sha256$1000$c2FsdA==$aGFzaA==" },
        });

        Assert.Contains("Backend:Console:OperatorKey = (secret, set)", text);
        Assert.DoesNotContain("open-sesame-key", text);
        // The scheme name opens the hash, so finding it anywhere would mean that the hash was
        // printed.
        Assert.DoesNotContain("pbkdf2", text);
    }

    [Fact]
    public void The_settings_log_shows_each_statistics_rules()
    {
        var text = SettingsText.Describe(new BackendOptions { TitleId = "B0A7" });
        // Comes from the default options: a statistic's rules are written on one line, in this
        // order.
        Assert.Contains("Backend:Statistics = {quorrin: Max, MaxIncrease 1, MinRaiseInterval 00:00:02}", text);
    }
}
