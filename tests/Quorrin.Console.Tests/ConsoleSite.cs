using System.Net;
using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;
using Microsoft.Playwright;
using Quorrin.Backend;
using Quorrin.Backend.Analytics;
using Quorrin.Backend.Demo;
using Quorrin.Backend.Storage;

namespace Quorrin.Console.Tests;

/// <summary>
/// A real server with the console on, over its own temporary SQLite file, and the machine's Chromium driven
/// by Playwright. Where no Chromium is installed every test skips and says so; CI installs it.
/// </summary>
public class ConsoleSite : IAsyncLifetime
{
    public const string TITLE_ID = "C0DE";
    public const string KEY = "browser-test-operator-key-0123456789";
    public const string OPERATOR = "Mira";

    private static readonly string[] _chromiums = ["/usr/bin/chromium", "/usr/bin/chromium-browser", "/usr/lib/chromium/chromium"];

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorrin-console-tests", Guid.NewGuid().ToString("N"));
    private IPlaywright? _playwright;
    private string? _skipped;

    public EmbeddedBackend Server { get; private set; } = null!;
    public IBrowser Browser => _browser ?? throw new SkipException(_skipped);
    private IBrowser? _browser;

    public string DatabasePath => Path.Combine(_folder, "backend.db");
    public string Url(string path) => new Uri(Server.BaseAddress, path).ToString();

    /// <summary>Made-up players the database is filled with before the server starts.</summary>
    protected virtual int DemoPlayers => 0;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(_folder);
        var options = new BackendOptions
        {
            TitleId = TITLE_ID,
            DatabasePath = DatabasePath,
            PasswordIterations = 1000,
            RateLimit = { Enabled = false },
            // The tests' games and sign-ins all come from this machine's one address, many at once: the hashing
            // budgets, which a sign-in waits on too, are not what these tests are about.
            PasswordHashing = { PerAddressBurst = 100_000, PerAddressPerMinute = 6_000_000, GlobalBurst = 100_000, GlobalPerMinute = 6_000_000, MaxQueued = 10_000 },
            // The operator's own named key: the audit log and the sign-out button name her.
            Console = { Operators = { [OPERATOR] = new() { Key = KEY } } },
        };
        if (DemoPlayers > 0)
        {
            await using var storage = StorageSetup.Open(options, TimeProvider.System, Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance);
            await new DemoSeeder(storage, new AnalyticsStore(storage), TimeProvider.System).SeedAsync(DemoPlayers);
        }
        Server = await EmbeddedBackend.StartAsync(options);
        var chromium = _chromiums.FirstOrDefault(File.Exists);
        if (chromium is null)
        {
            // CI installs Chromium, so there a missing browser is a fault, not a reason to skip.
            if (Environment.GetEnvironmentVariable("CI") == "true")
                throw new InvalidOperationException("CI has no Chromium: .ci/run should have installed the Debian package chromium.");
            _skipped = "No Chromium on this machine (install the Debian package chromium; CI does).";
            return;
        }
        _playwright = await Playwright.CreateAsync();
        // As root Chromium refuses to start inside its sandbox; anyone else keeps it.
        var args = IsRoot() ? new[] { "--no-sandbox" } : [];
        _browser = await _playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions { ExecutablePath = chromium, Headless = true, Args = args });
    }

    /// <summary>A fresh browser profile: no cookies, a phone-sized or desktop window.</summary>
    public async Task<IPage> NewPageAsync(bool phone = false)
    {
        var context = await Browser.NewContextAsync(new BrowserNewContextOptions
        {
            ViewportSize = phone ? new ViewportSize { Width = 390, Height = 844 } : new ViewportSize { Width = 1280, Height = 900 },
            DeviceScaleFactor = 1,
        });
        // The machine is shared and at times very busy: waits are generous, a real fault still ends them.
        context.SetDefaultTimeout(90_000);
        return await context.NewPageAsync();
    }

    public async Task<IPage> SignedInPageAsync(bool phone = false)
    {
        var page = await NewPageAsync(phone);
        await page.GotoAsync(Url("/console/sign-in"));
        await page.GetByLabel("Operator key").FillAsync(KEY);
        await page.GetByRole(AriaRole.Button, new() { Name = "Sign in" }).ClickAsync();
        try
        {
            await page.WaitForURLAsync("**/console/board");
        }
        catch (TimeoutException)
        {
            throw new Xunit.Sdk.XunitException($"The sign-in never reached the board; the page says: {await page.InnerTextAsync("body")}");
        }
        return page;
    }

    public async Task DisposeAsync()
    {
        if (_browser is not null)
            await _browser.DisposeAsync();
        _playwright?.Dispose();
        await Server.DisposeAsync();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private static bool IsRoot() => OperatingSystem.IsLinux() && geteuid() == 0;

    [DllImport("libc")]
    private static extern uint geteuid();
}

/// <summary>The console over a database that --seed-demo filled, as the README's screenshots show it.</summary>
public sealed class DemoConsoleSite : ConsoleSite
{
    protected override int DemoPlayers => 400;
}
