/*
 * Turns command-line arguments and configuration into either a running web server or a one-off job
 * that ends with an exit code. The standalone entry point tries the direct answers, the operator
 * commands, the season reset and the database import in that order, and serves when none of them
 * applies. Serving, reset and import read their settings through the same two helpers, so the same
 * sources and overrides hold for all three. Build assembles the server from a finished options
 * object: services first, then middleware in a fixed order, then the endpoints. It returns the
 * application unstarted, and the caller runs it.
 */
using Microsoft.Extensions.Configuration.Json;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Options;
using Quorrin.Backend.Analytics;
using Quorrin.Backend.Api;
using Quorrin.Backend.Endpoints;
using Quorrin.Backend.Hosting;
using Quorrin.Backend.Operator;
using Quorrin.Backend.Security;
using Quorrin.Backend.Social;
using Quorrin.Backend.Storage;

namespace Quorrin.Backend;

/// <summary>Puts the server together, for the standalone program and for the in-process host alike.</summary>
public static class BackendApp
{
    /// <summary>
    /// Without these entries "--title-id abc" would set a top-level key "title-id" that the options
    /// binding never reads; with them it sets "Backend:TitleId". Building the keys with nameof
    /// keeps them in step when a property is renamed.
    /// </summary>
    private static readonly Dictionary<string, string> _switchMappings = new()
    {
        ["--title-id"] = $"{BackendOptions.SECTION}:{nameof(BackendOptions.TitleId)}",
        ["--db"] = $"{BackendOptions.SECTION}:{nameof(BackendOptions.DatabasePath)}",
    };

    /// <summary>
    /// Matched against whole arguments, case included, so the path has to be the argument after the
    /// switch; a form joined with "=" is not found.
    /// </summary>
    public const string MIGRATE_FROM_SQLITE = "--migrate-from-sqlite";
    public const string RESET_STATISTIC = "--reset-statistic";

    /// <summary>The standalone program: serves until stopped; or with --migrate-from-sqlite PATH copies that SQLite board into
    /// the PostgreSQL database of the settings and exits (0 once the copy is verified); or with --reset-statistic NAME closes
    /// the statistic's current version, opens the next and exits.</summary>
    public static async Task<int> RunStandaloneAsync(string[] args)
    {
        // Null means there was nothing to answer and start-up goes on; any number, 0 included,
        // ends the program with that exit code.
        if (ServerCommandLine.Answer(args, Console.Out, Console.Error) is { } answered)
            return answered;
        if (await OperatorCommands.TryRunAsync(args) is { } exitCode)
            return exitCode;
        // Looked for before the import switch, so a command line holding both performs the reset
        // and no import.
        var reset = Array.IndexOf(args, RESET_STATISTIC);
        if (reset >= 0)
            return await ResetStatisticAsync(args, reset);
        var migrate = Array.IndexOf(args, MIGRATE_FROM_SQLITE);
        if (migrate < 0)
        {
            await CreateStandalone(args).RunAsync();
            return 0;
        }
        // With the switch as the only argument, migrate is 0 and 0 + 1 >= 1, so the index below is
        // never out of range. Exit code 2 marks wrong usage or settings, 1 a copy that failed
        // verification.
        if (migrate + 1 >= args.Length)
        {
            await Console.Error.WriteLineAsync($"{MIGRATE_FROM_SQLITE} needs the path of the SQLite file.");
            return 2;
        }
        // The switch and its path are dropped by position, so that they are not read as
        // configuration and an equal text elsewhere survives: "--db x --migrate-from-sqlite
        // old.db" leaves "--db x".
        var rest = args.Where((_, i) => i != migrate && i != migrate + 1).ToArray();
        var builder = StandaloneBuilder(rest);
        var options = StandaloneOptions(builder.Configuration, Environment.GetEnvironmentVariable);
        // Storage defaults to Sqlite, so the target has to be chosen in the settings before
        // anything is copied.
        if (options.Storage != StorageKind.Postgres)
        {
            await Console.Error.WriteLineAsync("Set Backend:Storage=Postgres and Backend:PostgresConnectionString to the database to copy into.");
            return 2;
        }
        // The web application is never built on this path, so its logging is not available and the
        // import gets a console logger of its own.
        using var logs = LoggerFactory.Create(logging => logging.AddSimpleConsole(console => console.SingleLine = true));
        var log = logs.CreateLogger("Quorrin.Backend.Migration");
        var report = await Storage.Postgres.SqliteImport.RunAsync(args[migrate + 1], options.PostgresConnectionString, TimeProvider.System, log);
        foreach (var (table, rows) in report.Tables)
            Console.WriteLine($"{table}: {rows} rows");
        Console.WriteLine($"rankings: {report.RankedEntries} entries compared");
        foreach (var problem in report.Problems)
            await Console.Error.WriteLineAsync("mismatch: " + problem);
        Console.WriteLine(report.Verified ? "verified: the copy matches the file (committed)" : "NOT verified: nothing was committed");
        return report.Verified ? 0 : 1;
    }

    /// <summary>A new season of one statistic, on the database of the settings; a running server shows it within a second.</summary>
    private static async Task<int> ResetStatisticAsync(string[] args, int at)
    {
        // A following switch is not taken for a name: "--reset-statistic --db x" is refused
        // instead of resetting a statistic called "--db".
        if (at + 1 >= args.Length || args[at + 1].StartsWith("--", StringComparison.Ordinal))
        {
            await Console.Error.WriteLineAsync($"{RESET_STATISTIC} needs the name of the statistic, such as {RESET_STATISTIC} quorrin.");
            return 2;
        }
        var name = args[at + 1];
        // The remaining arguments still count as settings, so "--db" or "--Backend:Key=value"
        // selects the database whose season is closed.
        var options = StandaloneOptions(StandaloneBuilder(args.Where((_, i) => i != at && i != at + 1).ToArray()).Configuration, Environment.GetEnvironmentVariable);
        // Checked before the storage is opened, so a mistyped name ends here with the defined
        // names listed and no season touched.
        if (!options.Statistics.ContainsKey(name))
        {
            await Console.Error.WriteLineAsync($"The server defines no statistic {name} (setting Backend:Statistics); defined: {string.Join(", ", options.Statistics.Keys)}.");
            return 2;
        }
        using var logs = LoggerFactory.Create(logging => logging.AddSimpleConsole(console => console.SingleLine = true));
        await using var storage = StorageSetup.Open(options, TimeProvider.System, logs.CreateLogger("Quorrin.Backend.Seasons"));
        // The result is the version just opened, and the one closed is one less: a result of 4 is
        // reported as version 3 closed and version 4 open.
        var version = await new StatisticSeasons(storage, options, TimeProvider.System).CloseCurrentVersionAsync(name);
        // Written only after the close has returned; an exception from the close leaves no audit
        // entry claiming a season ended.
        await new Moderation.AuditStore(storage).RecordAsync(new Moderation.AuditEntry(TimeProvider.System.GetUtcNow().ToUnixTimeMilliseconds(),
            Moderation.Who.CommandLine(RESET_STATISTIC), "close season", null, name, $"season {version - 1} open", $"season {version - 1} closed, season {version} open"));
        Console.WriteLine($"{name}: version {version - 1} closed (still readable), version {version} open");
        return 0;
    }

    /// <summary>The standalone server: defaults from backend.settings.json beside the program, then appsettings.json
    /// of the working folder, the environment (Backend__TitleId), and the command line (--title-id, --db, --Backend:Key=value).</summary>
    public static WebApplication CreateStandalone(string[] args)
    {
        var builder = StandaloneBuilder(args);
        // One line per request would drown the log under load; the settings file may ask for more.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        var options = StandaloneOptions(builder.Configuration, Environment.GetEnvironmentVariable);
        var app = Build(builder, options);
        // Logged after Build because the logger comes from the application's own services, and
        // before the caller starts serving.
        app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Quorrin.Backend").LogInformation("Settings:\n{Settings}", SettingsText.Describe(options).TrimEnd('\n'));
        return app;
    }

    private static WebApplicationBuilder StandaloneBuilder(string[] args)
    {
        var builder = WebApplication.CreateBuilder(args);
        // Later sources override earlier ones, so index 0 makes this file the weakest. It has its
        // own file provider because a relative path would otherwise be resolved against the
        // content root, not the program's folder.
        builder.Configuration.Sources.Insert(0, new JsonConfigurationSource
        {
            Path = "backend.settings.json",
            Optional = true,
            FileProvider = new PhysicalFileProvider(AppContext.BaseDirectory),
        });
        // CreateBuilder has already read the arguments, but without the short switches. Adding
        // them again as the last source makes the mapped switches work and lets them override the
        // other sources.
        builder.Configuration.AddCommandLine(args, _switchMappings);
        return builder;
    }

    /// <summary>The standalone server's settings: without a database path, the database lives in the server's data folder.</summary>
    public static BackendOptions StandaloneOptions(IConfiguration configuration, Func<string, string?> getEnv)
    {
        // Get returns null when the section is absent, in which case the defaults of the class
        // apply.
        var options = configuration.GetSection(BackendOptions.SECTION).Get<BackendOptions>() ?? new BackendOptions();
        if (string.IsNullOrWhiteSpace(options.DatabasePath))
            options.DatabasePath = ServerDataFolder.DefaultDatabasePath(getEnv);
        return options;
    }

    /// <summary>
    /// The options must be complete on entry; here the configuration is consulted only for the
    /// listen addresses. A null verifier is chosen from the options, and a null time means the
    /// system clock.
    /// </summary>
    public static WebApplication Build(WebApplicationBuilder builder, BackendOptions options, ISocialTokenVerifier? verifier = null, TimeProvider? time = null)
    {
        if (options.Console.Problem() is { } keyProblem)
            throw new InvalidOperationException(keyProblem);
        var services = builder.Services;
        services.AddSingleton<IValidateOptions<BackendOptions>, BackendOptionsValidator>();
        // A registration for this exact type takes precedence over the open generic factory that
        // AddOptions brings, so IOptions is served by a factory holding the caller's instance.
        services.AddSingleton<IOptionsFactory<BackendOptions>>(provider => ActivatorUtilities.CreateInstance<GivenOptionsFactory>(provider, options));
        services.AddOptions<BackendOptions>().ValidateOnStart();
        services.AddSingleton(provider => provider.GetRequiredService<IOptions<BackendOptions>>().Value);
        services.AddSingleton(time ?? TimeProvider.System);
        services.AddStorage(options);
        services.AddSingleton<BackendDiagnostics>();
        services.AddSingleton<PasswordHasher>();
        services.AddSingleton<AvatarAddress>();
        services.AddSingleton<DisplayNameRules>();
        services.AddHostedService<NameKeyFill>();
        services.AddSingleton<AnalyticsSweeper>();
        // Hosts the singleton registered above. AddHostedService with the type alone would create
        // a second sweeper, separate from the one other classes receive.
        services.AddHostedService(provider => provider.GetRequiredService<AnalyticsSweeper>());
        services.AddSingleton<LoginLockout>();
        services.AddSingleton<RecoveryMailLimits>();
        services.AddSingleton(verifier ?? DefaultVerifier(options));
        services.AddSingleton<AccountEndpoints>();
        services.AddSingleton<SocialEndpoints>();
        services.AddSingleton<ProfileEndpoints>();
        services.AddSingleton<UserDataEndpoints>();
        services.AddSingleton<StatisticsEndpoints>();
        services.AddSingleton<AnalyticsEndpoints>();
        services.AddSingleton<Runs.RunStore>();
        services.AddSingleton<Runs.RunVerifier>();
        services.AddSingleton<Runs.LevelRunFunctions>();
        services.AddSingleton<Runs.CloudScriptEndpoints>();
        services.AddSingleton<OperatorKey>();
        services.AddSingleton<OperatorSessions>();
        services.AddSingleton<SignInThrottle>();
        services.AddSingleton<ConsoleQueries>();
        services.AddSingleton<ConsolePages>();
        services.AddSingleton<FunnelPage>();
        services.AddSingleton<SeasonsPage>();
        services.AddSingleton<RunsPage>();
        services.AddSingleton<ModerationActions>();
        services.AddSingleton<Demo.DemoSeeder>();
        services.AddSingleton<ConsoleEndpoints>();
        // The middleware further down is guarded by the same condition; change both together,
        // since it depends on these services.
        if (options.RateLimit.Enabled)
            services.AddBackendRateLimiter(options.RateLimit);
        // Configured names are used as they stand and switch off the warning below; only an empty
        // list has the names derived from the listen addresses.
        var (allowedHosts, listensEverywhere) = options.AllowedHosts.Count > 0 ? (options.AllowedHosts, false) : HostAllowList.For(ListenUrls(builder.Configuration));
        if (options.TrustedProxies.Count > 0)
            services.AddTrustedProxies(options.TrustedProxies);
        RefusedHostLog.AddTo(services, allowedHosts);
        services.AddHostFiltering(filter =>
        {
            filter.AllowedHosts = allowedHosts.ToList();
            filter.IncludeFailureMessage = false;
        });
        // The limit never falls under 1 MiB: the default of 8 * 1024 gives Math.Max(8192, 1048576)
        // = 1048576, while a setting of 2 MiB raises it to 2097152.
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            // The operations read at most MaxRequestBodyBytes themselves; this only stops a sender early.
            kestrel.Limits.MaxRequestBodySize = Math.Max(options.MaxRequestBodyBytes, 1024 * 1024);
        });

        var app = builder.Build();
        var diagnostics = app.Services.GetRequiredService<BackendDiagnostics>();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Quorrin.Backend");
        if (listensEverywhere)
            log.LogWarning("The server listens on every address but answers only to the Host names {Hosts}; set Backend:AllowedHosts to the names clients use.",
                string.Join(", ", allowedHosts));
        // A page in a browser can reach this server under a name of its own (DNS rebinding); only the server's own names are answered.
        app.UseHostFiltering();
        // Before everything that counts per client address.
        if (options.TrustedProxies.Count > 0)
            app.UseForwardedHeaders();
        // Wraps the rate limiter and the endpoints, which come later in the pipeline, so their
        // exceptions surface here. When the client has gone away the filter lets the exception
        // pass, uncounted and unanswered.
        app.Use(async (context, next) =>
        {
            try
            {
                await next(context);
            }
            catch (Exception e) when (!context.RequestAborted.IsCancellationRequested)
            {
                diagnostics.CountUnhandledException();
                log.LogError(e, "Unhandled failure in {Path}", context.Request.Path.Value);
                // Once the response has started its status and headers are fixed, so the failure
                // is only counted and logged. Otherwise the client gets a general message, and the
                // details stay in the log.
                if (!context.Response.HasStarted)
                    await ResponseWriter.WriteErrorAsync(context, new ApiError(StatusCodes.Status500InternalServerError, ApiErrorCode.InternalServerError, "Internal server error"));
            }
        });
        if (options.RateLimit.Enabled)
            app.UseRateLimiter();
        // Resolving the endpoint classes here creates them during Build, so a missing dependency
        // stops start-up instead of failing the first request.
        app.Services.GetRequiredService<AccountEndpoints>().Map(app);
        app.Services.GetRequiredService<SocialEndpoints>().Map(app);
        app.Services.GetRequiredService<ProfileEndpoints>().Map(app);
        app.Services.GetRequiredService<UserDataEndpoints>().Map(app);
        app.Services.GetRequiredService<StatisticsEndpoints>().Map(app);
        app.Services.GetRequiredService<AnalyticsEndpoints>().Map(app);
        app.Services.GetRequiredService<Runs.CloudScriptEndpoints>().Map(app);
        app.Services.GetRequiredService<ConsoleEndpoints>().Map(app);
        ServiceEndpoints.Map(app);
        return app;
    }

    /// <summary>The addresses Kestrel will listen on: --urls (or ASPNETCORE_URLS), else the configured endpoints, else its default.</summary>
    private static IEnumerable<string> ListenUrls(IConfiguration configuration)
    {
        // Blank entries vanish after trimming, so "a; ;b" yields "a" and "b".
        if (configuration[WebHostDefaults.ServerUrlsKey] is { Length: > 0 } urls)
            return urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // An endpoint without a Url gives null, which OfType drops.
        var endpoints = configuration.GetSection("Kestrel:Endpoints").GetChildren().Select(e => e["Url"]).OfType<string>().ToList();
        return endpoints.Count > 0 ? endpoints : ["http://localhost:5000"];
    }

    /// <summary>
    /// Called while services are registered, and only if no verifier was passed in, so an address
    /// that is not absolute throws during Build.
    /// </summary>
    private static ISocialTokenVerifier DefaultVerifier(BackendOptions options) =>
        string.IsNullOrWhiteSpace(options.SocialVerifyUrl)
            ? new RefusingSocialTokenVerifier()
            : new HttpSocialTokenVerifier(new Uri(options.SocialVerifyUrl, UriKind.Absolute));
}
