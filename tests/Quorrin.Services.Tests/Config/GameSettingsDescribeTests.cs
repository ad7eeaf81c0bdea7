/*
 * These tests check the text that GameSettings.Describe gives: secret settings are reduced to
 * whether they are set, and the others appear with their values. Most go through Load, which runs
 * the real loader on an empty temporary folder with the given command-line arguments. The Secrets
 * table serves twice, as the list of what must be marked secret and as the values that must not
 * leak.
 */
using Quorrin.Services.Config;
using Quorrin.Services.Hosting;

namespace Quorrin.Services.Tests.Config;

public sealed class GameSettingsDescribeTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// A fresh random prefix for each call keeps real environment variables out, and the empty
    /// folder holds no user file, so only the shipped defaults and the arguments count.
    /// </summary>
    private GameSettings Load(params string[] args) =>
        GameSettingsLoader.Load(new AppPaths(_folder.Path, _folder.Path, _folder.Path, _folder.File("p.json")), args, new Quorrin.Engine.MemoryLog(),
            environmentPrefix: $"QUORRIN_TEST_{Guid.NewGuid():N}_");

    // A value of the right form for each secret, unlike anything else in the settings.
    public static TheoryData<string, string> Secrets => new()
    {
        { "Backend:GeneratedAccountPassword", "Zq8Tt1Yy2Uu3Ii" },
        { "Ads:AppKeyAndroid", "0badf00d" },
        { "Ads:AppKeyIOS", "feedbeef" },
        { "Orvelle:PasswordKey", "Wv5Xx6Yy" },
    };

    [Fact]
    public void The_secret_settings_are_exactly_the_passwords_and_keys()
    {
        var marked = SettingsDescription.Settings(new GameSettings())
            .Where(s => SettingsDescription.IsSecret(s.Property))
            .Select(s => $"{s.Section}:{s.Key}");
        // Both sides are sorted, so only membership matters. Marking another setting as secret
        // fails here until it has a row in Secrets, which also puts it through the leak test.
        Assert.Equal(Secrets.Select(row => (string)row[0]).Order(), marked.Order());
    }

    [Theory]
    [MemberData(nameof(Secrets))]
    public void A_secret_value_never_appears_in_the_description(string setting, string value)
    {
        var description = Load($"--{setting}={value}").Describe();
        Assert.DoesNotContain(value, description);
        // Absence alone would also hold if the setting were left out altogether, so its line must
        // be there and say that it is set.
        Assert.Contains($"{setting} = (secret, set)", description);
    }

    /// <summary>
    /// Keep these equal to the secrets in the shipped defaults: the check can only catch a value
    /// that is really loaded.
    /// </summary>
    [Theory]
    [InlineData("Qr7vLm2xT9pWk4")]
    [InlineData("3f9a1c7e")]
    [InlineData("b24d06e1")]
    [InlineData("Kp4Rw9Zt")]
    public void The_shipped_secrets_never_appear_in_the_description(string shippedSecret)
    {
        Assert.DoesNotContain(shippedSecret, Load().Describe());
    }

    [Theory]
    [InlineData("Backend:TitleId = \"A17F\"")]
    [InlineData("Backend:Mode = Embedded")]
    [InlineData("Backend:TimeoutSeconds = 5")]
    [InlineData("Ads:NoFillRate = 0.25")]
    [InlineData("Links:SupportEmail = \"support@quorringames.io\"")]
    [InlineData("Window:PauseOnFocusLoss = True")]
    public void Other_settings_are_shown_as_they_are(string line)
    {
        // The line break pins the end of the value, so that "= 5" does not match "= 50". The
        // argument gives NoFillRate a value other than its shipped 0.
        Assert.Contains(line + "\n", Load("--Ads:NoFillRate=0.25").Describe());
    }

    [Fact]
    public void An_empty_secret_is_shown_as_empty()
    {
        // Built directly, because the loader refuses an empty password.
        var settings = new GameSettings();
        Assert.Contains("Backend:GeneratedAccountPassword = (secret, empty)", settings.Describe());
    }
}
