using Microsoft.Playwright;

namespace Quorrin.Console.Tests;

/// <summary>
/// The console full of demo data, page by page, as an operator sees it, on a desktop and at phone width. The pictures go to
/// QUORRIN_CONSOLE_SCREENSHOTS when it names a folder (an absolute path: the README's are made with
/// QUORRIN_CONSOLE_SCREENSHOTS=$PWD/docs/screenshots from the repository's root), else to a temporary folder.
/// </summary>
public sealed class ConsoleScreenshotTests(DemoConsoleSite site) : IClassFixture<DemoConsoleSite>
{
    private static readonly string _folder = Environment.GetEnvironmentVariable("QUORRIN_CONSOLE_SCREENSHOTS") is { Length: > 0 } folder
        ? Path.GetFullPath(folder)
        : Directory.CreateTempSubdirectory("quorrin-console-screens-").FullName;

    private static Task Shoot(IPage page, string name, bool fullPage) =>
        page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(_folder, name), FullPage = fullPage });

    [SkippableFact]
    public async Task The_seeded_console_shows_a_full_board_a_player_the_funnel_with_hard_levels_a_closed_season_and_the_audit_log()
    {
        var page = await site.SignedInPageAsync();
        await Assertions.Expect(page.Locator("table tbody tr")).ToHaveCountAsync(100);
        await page.SetViewportSizeAsync(1280, 900);
        await Shoot(page, "console-board.png", fullPage: false);

        await page.Locator("table tbody tr").Nth(0).GetByRole(AriaRole.Link).ClickAsync();
        await page.GetByLabel("Reason for the ban").FillAsync("level 68 in two days");
        await page.GetByRole(AriaRole.Button, new() { Name = "Ban player" }).ClickAsync();
        await Assertions.Expect(page.GetByRole(AriaRole.Status)).ToContainTextAsync("The player is banned");
        await Shoot(page, "console-player.png", fullPage: false);

        await page.GetByRole(AriaRole.Link, new() { Name = "Funnel" }).ClickAsync();
        Assert.True(await page.Locator("#funnel tbody tr").CountAsync() >= 20);
        // The demo's players find some levels much harder than the pilot; the page must point them out.
        Assert.True(await page.Locator("#funnel td.worse").CountAsync() >= 2);
        await Assertions.Expect(page.Locator("svg[role=img] rect")).Not.ToHaveCountAsync(0);
        await page.SetViewportSizeAsync(1280, 1300);
        await Shoot(page, "console-funnel.png", fullPage: false);
        await page.SetViewportSizeAsync(1280, 900);

        var phone = await site.SignedInPageAsync(phone: true);
        await Assertions.Expect(phone.GetByRole(AriaRole.Navigation, new() { Name = "Console sections" })).ToBeVisibleAsync();
        await Shoot(phone, "console-board-phone.png", fullPage: false);
        var player = await phone.Locator("#board tbody tr a").First.GetAttributeAsync("href");
        foreach (var path in new[] { "/console/board", "/console/board?q=star", player!, "/console/funnel", "/console/seasons", "/console/audit" })
        {
            await phone.GotoAsync(site.Url(path));
            // Nothing wider than the phone but the tables and the chart, which scroll inside their own box.
            Assert.True(await phone.EvaluateAsync<bool>("() => document.documentElement.scrollWidth <= window.innerWidth"), $"{path} is wider than the phone");
        }

        await page.GetByRole(AriaRole.Link, new() { Name = "Seasons" }).ClickAsync();
        await page.GetByLabel(new System.Text.RegularExpressions.Regex("^Type quorrin to close season 0")).FillAsync("quorrin");
        await page.GetByRole(AriaRole.Button, new() { Name = "Close season 0" }).ClickAsync();
        await Assertions.Expect(page.GetByRole(AriaRole.Status)).ToContainTextAsync("The season is closed");
        await Shoot(page, "console-seasons.png", fullPage: false);

        await page.GetByRole(AriaRole.Link, new() { Name = "Audit log" }).ClickAsync();
        await Assertions.Expect(page.Locator("table tbody tr").First).ToContainTextAsync(ConsoleSite.OPERATOR);
        await Shoot(page, "console-audit.png", fullPage: false);
    }

    [SkippableFact]
    public async Task Every_page_can_be_walked_with_the_keyboard_alone()
    {
        var page = await site.NewPageAsync();
        await page.GotoAsync(site.Url("/console/sign-in"));
        await page.Keyboard.PressAsync("Tab"); // the skip link
        await page.Keyboard.PressAsync("Tab");
        await page.Keyboard.TypeAsync(ConsoleSite.KEY);
        await page.Keyboard.PressAsync("Enter");
        await page.WaitForURLAsync("**/console/board");

        // Tab from the top reaches the navigation's links in order; Enter follows the focused one.
        var reached = new List<string>();
        for (var i = 0; i < 6; i++)
        {
            await page.Keyboard.PressAsync("Tab");
            reached.Add(await page.EvaluateAsync<string>("() => document.activeElement.textContent.trim()"));
        }
        Assert.Equal(["Skip to content", "Board", "Funnel", "Seasons", "Audit log"], reached.Take(5));
        // From "Sign out" back past "Audit log" and "Seasons" to "Funnel".
        for (var i = 0; i < 3; i++)
            await page.Keyboard.PressAsync("Shift+Tab");
        Assert.Equal("Funnel", await page.EvaluateAsync<string>("() => document.activeElement.textContent.trim()"));
        await page.Keyboard.PressAsync("Enter");
        await page.WaitForURLAsync("**/console/funnel");
    }
}
