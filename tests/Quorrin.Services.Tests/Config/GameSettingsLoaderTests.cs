/*
 * GameSettingsLoader is run here against a temporary folder, and the tests check how it layers its
 * sources: shipped defaults, then the user file, environment variables and the command line, each
 * over the one before. Bad input is treated by its source: on the command line or in the
 * environment it throws a SettingsException, while in the user file it is logged as a warning and
 * the default stands. Load ties the helpers together, so SetVariable and WriteUserFile must be
 * called before it. Some tests use reflection over GameSettings and GameConfig, so newly added
 * properties are checked without a new test.
 */
using System.Text.Json;
using Quorrin.Engine;
using Quorrin.Game;
using Quorrin.Services.Config;
using Quorrin.Services.Hosting;

namespace Quorrin.Services.Tests.Config;

public sealed class GameSettingsLoaderTests : IDisposable
{
    private readonly TempFolder _folder = new();
    // Environment variables are process-wide: a prefix of its own keeps this test's apart.
    private readonly string _prefix = $"QUORRIN_TEST_{Guid.NewGuid():N}_";
    /// <summary>
    /// Full names of the variables set so far, prefix included, for Dispose to remove.
    /// </summary>
    private readonly List<string> _variables = new();
    private readonly MemoryLog _log = new();

    public void Dispose()
    {
        // Setting a variable to null deletes it; otherwise it would stay for the rest of the test
        // process.
        foreach (var name in _variables) Environment.SetEnvironmentVariable(name, null);
        _folder.Dispose();
    }

    /// <summary>
    /// These are only paths: nothing here creates the folders, so a test that needs one must make
    /// it.
    /// </summary>
    private AppPaths Paths => new(_folder.File("data"), _folder.File("state"), _folder.File("config"), _folder.File("data/progress.json"));

    private GameSettings Load(params string[] args) => GameSettingsLoader.Load(Paths, args, _log, environmentPrefix: _prefix);

    /// <summary>
    /// The name takes a double underscore where a setting has its colon: Backend__TitleId is
    /// Backend:TitleId.
    /// </summary>
    private void SetVariable(string name, string value)
    {
        _variables.Add(_prefix + name);
        Environment.SetEnvironmentVariable(_prefix + name, value);
    }

    private void WriteUserFile(string json)
    {
        // WriteAllText does not create missing folders, so the config folder comes first.
        Directory.CreateDirectory(Paths.ConfigDir);
        File.WriteAllText(Path.Combine(Paths.ConfigDir, GameSettingsLoader.USER_FILE_NAME), json);
    }

    /// <summary>
    /// Looks a setting up by its path: "Backend:Mode" reads the Backend property, then Mode on the
    /// object found there. Names must match in case, and an unknown one throws, which fails the
    /// test.
    /// </summary>
    private static object? Value(GameSettings settings, string path)
    {
        var parts = path.Split(':');
        var section = typeof(GameSettings).GetProperty(parts[0])!.GetValue(settings)!;
        return section.GetType().GetProperty(parts[1])!.GetValue(section);
    }

    /// <summary>
    /// The values are compared as boxed objects, so each is written in its setting's own type: 5.0
    /// is a double and 5000 an int, and the two would not be equal across types. A change to the
    /// shipped file needs the same change here.
    /// </summary>
    public static TheoryData<string, object> ShippedDefaults => new()
    {
        { "Backend:Mode", BackendMode.Embedded }, { "Backend:BaseUrl", "" }, { "Backend:TitleId", "A17F" },
        { "Backend:AccountEmailDomain", "@quorringames.io" }, { "Backend:GeneratedAccountPassword", "Qr7vLm2xT9pWk4" },
        { "Backend:TimeoutSeconds", 5.0 },
        { "Ads:AppKeyAndroid", "3f9a1c7e" }, { "Ads:AppKeyIOS", "b24d06e1" }, { "Ads:LoadDelaySeconds", 2.0 },
        { "Ads:VideoLengthSeconds", 8.0 }, { "Ads:NoFillRate", 0.0 },
        { "Social:Mode", SocialMode.Local }, { "Social:ShareUrl", "https://quorringames.io/quorrin" },
        { "Social:SharePictureUrl", "https://quorringames.io/img/quorrin-share.png" },
        { "Links:FacebookPageId", "104729385612345" }, { "Links:FacebookPageWebUrl", "https://www.facebook.com/104729385612345" },
        { "Links:SupportEmail", "support@quorringames.io" }, { "Links:ImageCreditsUrl", "https://quorringames.io/credits" },
        { "Links:StorePageUrl", "" }, { "Links:ProjectPageUrl", "https://quorringames.io/quorrin" },
        { "Orvelle:EmailAccountKey", "account@quorringames.io" }, { "Orvelle:PasswordKey", "Kp4Rw9Zt" },
        { "Orvelle:AccountComponent", AccountComponent.PlayFabManager },
        { "Analytics:Providers", "File,Backend" }, { "Analytics:FileName", "analytics.jsonl" }, { "Analytics:QueueLimit", 5000 },
        { "Window:PauseOnFocusLoss", true },
        { "Pictures:AllowedOrigins", "" },
    };

    [Theory]
    [MemberData(nameof(ShippedDefaults))]
    public void The_shipped_file_gives_the_defaults(string setting, object expected)
    {
        Assert.Equal(expected, Value(Load(), setting));
    }

    [Fact]
    public void The_shipped_defaults_alone_are_the_loaded_settings_without_overrides()
    {
        // With no user file, variables or arguments, Load has only the shipped layer left. The two
        // are compared by the GameConfig they produce.
        Assert.Equal(Load().ToGameConfig(), GameSettingsLoader.Shipped().ToGameConfig());
    }

    [Fact]
    public void Every_value_the_game_reads_comes_from_the_settings()
    {
        var settings = GameSettingsLoader.Shipped();
        // The three whose shipped value is also the type's own default (an archive comes from no store).
        settings.Menu.TesterTools = true;
        settings.Orvelle.AccountComponent = AccountComponent.Orvelle;
        settings.Links.StorePageUrl = "https://store.example.org/quorrin";

        var config = settings.ToGameConfig();

        // A property counts as filled when it differs from that of a fresh GameConfig. One whose
        // shipped value equals the type's default would look unfilled, so it must be given another
        // value above, as those three are.
        var blank = new GameConfig();
        foreach (var property in typeof(GameConfig).GetProperties().Where(p => p.Name != nameof(GameConfig.Version)))
            Assert.False(Equals(property.GetValue(blank), property.GetValue(config)), $"GameConfig.{property.Name} is not filled from the settings");
    }

    [Fact]
    public void Every_setting_has_a_shipped_default()
    {
        using var shipped = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, GameSettingsLoader.DEFAULTS_FILE_NAME)));
        // Walks the types rather than the file, so a new writable setting without a shipped value
        // fails here by name. Properties without a setter are skipped, as they cannot be loaded.
        // The lookup in the JSON is case-sensitive, and a missing section throws instead of
        // reaching the assertion.
        foreach (var section in typeof(GameSettings).GetProperties())
            foreach (var setting in section.PropertyType.GetProperties().Where(p => p.CanWrite))
                Assert.True(shipped.RootElement.GetProperty(section.Name).TryGetProperty(setting.Name, out _), $"{section.Name}:{setting.Name}");
    }

    [Theory]
    [InlineData("", "backend.db")]
    [InlineData("games/local.db", "games/local.db")]
    [InlineData("/srv/quorrin.db", "/srv/quorrin.db")]
    public void The_database_path_lies_in_the_data_folder_unless_absolute(string configured, string expectedInData)
    {
        var settings = Load($"--Backend:DatabasePath={configured}");
        // Path.Combine returns its second part alone when that is rooted, so this one expression
        // covers all the rows: an empty setting gives backend.db in the data folder, and
        // /srv/quorrin.db stays as it is.
        Assert.Equal(Path.Combine(Paths.DataDir, expectedInData), settings.Backend.DatabasePath);
    }

    [Fact]
    public void Each_layer_overrides_the_one_before()
    {
        // TitleId is set in three layers, TimeoutSeconds in two, and Mode and NoFillRate only
        // here, so each assertion below shows a different layer winning.
        WriteUserFile("""{ "Backend": { "TitleId": "1111", "TimeoutSeconds": 9, "Mode": "Remote" }, "Ads": { "NoFillRate": 0.5 } }""");
        SetVariable("Backend__TitleId", "2222");
        SetVariable("Backend__TimeoutSeconds", "7");

        var settings = Load("--Backend:TitleId=3333");

        Assert.Equal("3333", settings.Backend.TitleId);        // command line over environment
        Assert.Equal(7, settings.Backend.TimeoutSeconds);       // environment over user file
        Assert.Equal(BackendMode.Remote, settings.Backend.Mode); // user file over shipped defaults
        Assert.Equal(0.5, settings.Ads.NoFillRate);
    }

    [Fact]
    public void The_hosts_own_options_are_not_taken_for_settings()
    {
        // --headless has no value, so a parser that paired it with the next argument would swallow
        // the Window setting. The shipped value is true, so false proves that the setting was read
        // from among the host's options.
        var settings = Load("--data-dir", "/tmp/x", "--headless", "--Window:PauseOnFocusLoss=false", "--frames", "10");
        Assert.False(settings.Window.PauseOnFocusLoss);
    }

    /// <summary>
    /// Each row pairs an argument with text its error must contain. The numbers separate two kinds
    /// of failure: "soon" is no number, while 1e999, which parses to infinity, and NaN are numbers
    /// outside the range, as are 1e300 and 1e-300. The queue limit 99999999999 is beyond an int's
    /// 2147483647 and so is not accepted as a whole number. Misspelt sections and keys are errors
    /// too, not ignored.
    /// </summary>
    [Theory]
    [InlineData("--Backend:TitleId=5A3", "Backend:TitleId")]
    [InlineData("--Backend:TitleId=5G3C", "Backend:TitleId")]
    [InlineData("--Backend:BaseUrl=ftp://x", "Backend:BaseUrl")]
    [InlineData("--Backend:AccountEmailDomain=quorringames.io", "Backend:AccountEmailDomain")]
    [InlineData("--Backend:GeneratedAccountPassword=", "Backend:GeneratedAccountPassword")]
    [InlineData("--Backend:TimeoutSeconds=0", "Backend:TimeoutSeconds")]
    [InlineData("--Backend:TimeoutSeconds=soon", "Backend:TimeoutSeconds must be a number")]
    [InlineData("--Backend:TimeoutSeconds=1e999", "Backend:TimeoutSeconds must be between")]
    [InlineData("--Backend:TimeoutSeconds=1e300", "Backend:TimeoutSeconds must be between")]
    [InlineData("--Backend:TimeoutSeconds=NaN", "Backend:TimeoutSeconds must be between")]
    [InlineData("--Backend:TimeoutSeconds=1e-300", "Backend:TimeoutSeconds must be between")]
    [InlineData("--Ads:LoadDelaySeconds=Infinity", "Ads:LoadDelaySeconds")]
    [InlineData("--Backend:Mode=Cloud", "Backend:Mode must be one of Embedded, Remote")]
    [InlineData("--Window:PauseOnFocusLoss=maybe", "Window:PauseOnFocusLoss must be true or false")]
    [InlineData("--Analytics:QueueLimit=99999999999", "Analytics:QueueLimit must be a whole number")]
    [InlineData("--Bakend:TitleId=5A3C", "Bakend:TitleId")]
    [InlineData("--Backend:TitelId=5A3C", "TitelId")]
    [InlineData("--Ads:AppKeyAndroid=3F9A1C7E", "Ads:AppKeyAndroid")]
    [InlineData("--Ads:NoFillRate=1.5", "Ads:NoFillRate")]
    [InlineData("--Social:ShareUrl=quorringames.io", "Social:ShareUrl")]
    [InlineData("--Links:FacebookPageId=page", "Links:FacebookPageId")]
    [InlineData("--Links:SupportEmail=support", "Links:SupportEmail")]
    [InlineData("--Orvelle:AccountComponent=Other", "Orvelle:AccountComponent")]
    [InlineData("--Analytics:FileName=../outside.jsonl", "Analytics:FileName")]
    [InlineData("--Analytics:Providers=File,Cloud", "Analytics:Providers")]
    [InlineData("--Analytics:QueueLimit=0", "Analytics:QueueLimit")]
    [InlineData("--Pictures:AllowedOrigins=http://pics.lan/avatars", "Pictures:AllowedOrigins")]
    [InlineData("--Pictures:AllowedOrigins=http://pics.lan,file:///x", "Pictures:AllowedOrigins")]
    public void A_bad_setting_on_the_command_line_is_a_one_line_usage_error_naming_it(string argument, string named)
    {
        var error = Assert.Throws<SettingsException>(() => Load(argument));
        Assert.True(error.IsUsageError);
        Assert.Contains(named, error.Message);
        // The message opens with the argument exactly as typed, so the user can find it on the
        // command line.
        Assert.StartsWith(argument, error.Message);
        Assert.DoesNotContain('\n', error.Message);
    }

    [Theory]
    [InlineData("TitleId", "Backend:TitleId")]
    [InlineData("Backend__TitelId", "Backend__TitelId")]
    [InlineData("Backend__TimeoutSeconds", "Backend:TimeoutSeconds")]
    public void A_bad_setting_in_the_environment_stops_the_start_and_is_named(string variable, string named)
    {
        // The "TitleId" row stands for Backend__TitleId with a malformed id; the other rows use
        // their name as given, with 1e999. For the misspelt TitelId the value plays no part, as
        // the name itself is refused.
        SetVariable(variable == "TitleId" ? "Backend__TitleId" : variable, variable == "TitleId" ? "5G3C" : "1e999");
        var error = Assert.Throws<SettingsException>(() => Load());
        // Fatal as on the command line, but not a usage error, since the arguments were not at
        // fault.
        Assert.False(error.IsUsageError);
        Assert.Contains(named, error.Message);
    }

    /// <summary>User files a player may leave behind; each keeps every other setting and names what was wrong.</summary>
    public static TheoryData<string, string> DamagedUserFiles => new()
    {
        { "{ \"Backend\": ", "is not a valid settings file" },
        { "not json", "is not a valid settings file" },
        { "\"just text\"", "is not a valid settings file" },
        { """{ "Backend": { "TimeoutSeconds": 1e999 } }""", "Backend:TimeoutSeconds must be between" },
        { """{ "Backend": { "TimeoutSeconds": "soon" } }""", "Backend:TimeoutSeconds must be a number" },
        { """{ "Backend": { "TimeoutSeconds": 0 } }""", "Backend:TimeoutSeconds must be between" },
        { """{ "Backend": { "Mode": "Cloud" } }""", "Backend:Mode must be one of Embedded, Remote" },
        { """{ "Backend": { "TitelId": "1111" } }""", "\"Backend:TitelId\" is not a setting" },
        { """{ "Bakend": { "TitleId": "1111" } }""", "\"Bakend:TitleId\" is not a setting" },
        { """{ "Backend": { "TitleId": { "Value": "1111" } } }""", "\"Backend:TitleId:Value\" is not a setting" },
        { """{ "Backend": "Remote" }""", "\"Backend\" is not a setting" },
        { """{ "Window": { "PauseOnFocusLoss": "perhaps" } }""", "Window:PauseOnFocusLoss must be true or false" },
        { """{ "Analytics": { "FileName": "../../x" } }""", "Analytics:FileName must be" },
    };

    [Theory]
    [MemberData(nameof(DamagedUserFiles))]
    public void A_bad_user_file_or_value_is_warned_about_by_file_and_key_and_the_default_is_used(string json, string problem)
    {
        // One sound setting beside the bad one, which must survive it.
        WriteUserFile(json.StartsWith("{ \"", StringComparison.Ordinal) ? "{ \"Links\": { \"SupportEmail\": \"help@example.org\" }, " + json[2..] : json);

        var settings = Load();

        // Exactly one warning: the bad entry must not be reported twice, nor the sound setting
        // beside it complained about.
        var warning = Assert.Single(_log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains(Path.Combine(Paths.ConfigDir, GameSettingsLoader.USER_FILE_NAME), warning.Message);
        Assert.Contains(problem, warning.Message);
        // The same defaults are checked for every row, whichever setting it damages, so one bad
        // value may not disturb the others either.
        Assert.Equal(5, settings.Backend.TimeoutSeconds);
        Assert.Equal(BackendMode.Embedded, settings.Backend.Mode);
        Assert.Equal("A17F", settings.Backend.TitleId);
        Assert.True(settings.Window.PauseOnFocusLoss);
        Assert.Equal("analytics.jsonl", settings.Analytics.FileName);
        // A file that does not parse is lost as a whole, the added support address with it; in the
        // other rows only the bad entry is dropped.
        if (!problem.StartsWith("is not a valid", StringComparison.Ordinal))
            Assert.Equal("help@example.org", settings.Links.SupportEmail);
    }

    [Fact]
    public void A_user_file_that_cannot_be_read_is_warned_about_and_the_shipped_settings_are_used()
    {
        // A folder in the file's place cannot be read by anyone, root included.
        Directory.CreateDirectory(Path.Combine(Paths.ConfigDir, GameSettingsLoader.USER_FILE_NAME));

        var settings = Load();

        // The shipped value is in force although the read failed: an unreadable user file must not
        // stop the start.
        Assert.Equal(5, settings.Backend.TimeoutSeconds);
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(GameSettingsLoader.USER_FILE_NAME) && l.Message.Contains("cannot be read"));
    }

    [Fact]
    public void Allowed_picture_origins_are_a_list_of_origins()
    {
        var settings = Load("--Pictures:AllowedOrigins=http://pics.lan:8080, https://Cdn.Example.org/");
        // The space after the comma is trimmed, but the capitals and the closing slash stay as
        // written. An origin with a real path, such as /avatars, is refused by the loader.
        Assert.Equal(["http://pics.lan:8080", "https://Cdn.Example.org/"], settings.Pictures.AllowedOriginList());
    }

    [Fact]
    public void User_keys_are_read_whatever_their_case()
    {
        WriteUserFile("""{ "backend": { "timeoutseconds": 9 } }""");
        Assert.Equal(9, Load().Backend.TimeoutSeconds);
        // The value alone would not show that the lower-case keys passed as known settings; an
        // unknown key would have left a warning.
        Assert.DoesNotContain(_log.Lines, l => l.Level == LogLevel.Warning);
    }

    [Fact]
    public void A_missing_shipped_file_is_reported()
    {
        // Unlike the user file, the shipped defaults have nothing beneath them to fall back on, so
        // their absence throws, naming the file.
        var error = Assert.Throws<SettingsException>(() =>
            GameSettingsLoader.Load(Paths, [], _log, defaultsFile: _folder.File("absent.json"), environmentPrefix: _prefix));
        Assert.Contains("absent.json", error.Message);
    }
}
