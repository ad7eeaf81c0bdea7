/*
 * Drives the operator console through Playwright while game clients or a headless game act on the
 * same server, so a change made on one side is checked from the other. The tests share one
 * ConsoleSite, so they register their own players and post what they need before opening a page.
 * The usual path is to prepare game state, sign in, act through labels and roles, wait for the
 * page to show the result, and then read the leaderboard. PlayLevels produces real play events for
 * the funnel, and FormOf builds the form that lacks a token.
 */
using System.Text.RegularExpressions;
using Microsoft.Playwright;
using Quorrin.Engine;
using Quorrin.Game;
using Quorrin.Game.Level.Autopilot;
using Quorrin.Game.Run;
using Quorrin.Services.Analytics;
using Quorrin.Services.Headless;

namespace Quorrin.Console.Tests;

/// <summary>The operator console in a real browser, against a real server that a real game client and a headless game talk to.</summary>
[Collection(HeadlessGames.NAME)]
public sealed class ConsoleBrowserTests(ConsoleSite site) : IClassFixture<ConsoleSite>
{
    [SkippableFact]
    public async Task A_wrong_key_is_refused_and_the_right_one_opens_the_board()
    {
        var page = await site.NewPageAsync();
        await page.GotoAsync(site.Url("/console"));
        Assert.EndsWith("/console/sign-in", page.Url);

        await page.GetByLabel("Operator key").FillAsync("not the key");
        await page.GetByRole(AriaRole.Button, new() { Name = "Sign in" }).ClickAsync();
        // Expect retries until the alert appears, so the address checked next belongs to the page
        // that answered the form.
        await Assertions.Expect(page.GetByRole(AriaRole.Alert)).ToHaveTextAsync("That is not an operator key.");
        Assert.DoesNotContain("key", new Uri(page.Url).Query);

        await page.GetByLabel("Operator key").FillAsync(ConsoleSite.KEY);
        await page.GetByRole(AriaRole.Button, new() { Name = "Sign in" }).ClickAsync();
        await Assertions.Expect(page.GetByRole(AriaRole.Heading, new() { Name = "Board" })).ToBeVisibleAsync();
        Assert.DoesNotContain(ConsoleSite.KEY, page.Url);
    }

    /// <summary>
    /// Two separate clients are used so that the board is read by a player who is not banned, and
    /// so the honest entry shows that the ban removes one player and not the whole board.
    /// </summary>
    [SkippableFact]
    public async Task Banning_a_player_in_the_console_takes_their_entry_off_the_games_own_leaderboard()
    {
        using var cheaterGame = new GameClient(site.Server.BaseAddress);
        using var honestGame = new GameClient(site.Server.BaseAddress);
        var cheater = await cheaterGame.RegisterAsync("Sky Cheater");
        var honest = await honestGame.RegisterAsync("Fair Flyer");
        await cheaterGame.PostLevelAsync(1);
        await honestGame.PostLevelAsync(1);
        // Without this starting point, the later absence could also mean that the entry never
        // reached the board.
        Assert.Contains(cheater, await honestGame.LeaderboardAsync());
        var page = await site.SignedInPageAsync();

        await page.GetByLabel("Display name or player id").FillAsync("Sky Cheater");
        await page.GetByRole(AriaRole.Button, new() { Name = "Show" }).ClickAsync();
        await page.GetByRole(AriaRole.Link, new() { Name = "Sky Cheater" }).ClickAsync();
        await page.GetByLabel("Reason for the ban").FillAsync("posted a level nobody can reach");
        await page.GetByRole(AriaRole.Button, new() { Name = "Ban player" }).ClickAsync();

        // Waiting for the status message ensures the ban has been answered before the game reads
        // its leaderboard, which is a single read without retries.
        await Assertions.Expect(page.GetByRole(AriaRole.Status)).ToContainTextAsync("The player is banned");
        var board = await honestGame.LeaderboardAsync();
        Assert.DoesNotContain(cheater, board);
        Assert.Contains(honest, board);
        await page.GetByRole(AriaRole.Link, new() { Name = "Audit log" }).ClickAsync();
        // The row is found by player id, so the ban must be logged against this very player.
        await Assertions.Expect(page.GetByRole(AriaRole.Row).Filter(new() { HasText = cheater })).ToContainTextAsync("banned: posted a level nobody can reach");
    }

    [SkippableFact]
    public async Task Closing_a_season_empties_the_games_leaderboard_and_keeps_the_closed_board_readable()
    {
        using var game = new GameClient(site.Server.BaseAddress);
        var player = await game.RegisterAsync("Season Ender");
        await game.PostLevelAsync(1);
        Assert.Contains(player, await game.LeaderboardAsync());
        var page = await site.SignedInPageAsync();
        await page.GetByRole(AriaRole.Link, new() { Name = "Seasons" }).ClickAsync();
        // The season is read from the button because its name is not known beforehand: a button
        // reading "Close season 4" leaves "4" in closed, which later picks the link, the caption
        // and the audit row.
        var closing = await page.GetByRole(AriaRole.Button, new() { NameRegex = new Regex("^Close season ") }).InnerTextAsync();
        var closed = closing["Close season ".Length..];

        await page.GetByRole(AriaRole.Button, new() { Name = closing }).ClickAsync(); // the confirmation is still empty
        // The page must not have moved on, since the same button is pressed again once the
        // confirmation is typed.
        Assert.EndsWith("/console/seasons", page.Url);
        await page.GetByLabel(new Regex("^Type quorrin to close season")).FillAsync("quorrin");
        await page.GetByRole(AriaRole.Button, new() { Name = closing }).ClickAsync();

        await Assertions.Expect(page.GetByRole(AriaRole.Status)).ToContainTextAsync("The season is closed");
        Assert.DoesNotContain(player, await game.LeaderboardAsync());
        await page.GetByRole(AriaRole.Link, new() { Name = $"Top 100 of season {closed}" }).ClickAsync();
        await Assertions.Expect(page.Locator("#board")).ToContainTextAsync("Season Ender");
        await Assertions.Expect(page.Locator("#board caption")).ToContainTextAsync($"season {closed} (closed)");
        await page.GetByRole(AriaRole.Link, new() { Name = "Audit log" }).ClickAsync();
        // First is needed because the text may match several rows, and Playwright's strict mode
        // rejects an expectation on more than one element.
        await Assertions.Expect(page.GetByRole(AriaRole.Row).Filter(new() { HasText = "close season" }).First).ToContainTextAsync($"season {closed} closed");
    }

    [SkippableFact]
    public async Task A_change_sent_from_the_signed_in_browser_without_the_anti_forgery_token_is_refused()
    {
        using var game = new GameClient(site.Server.BaseAddress);
        var player = await game.RegisterAsync("Token Less");
        await game.PostLevelAsync(1);
        var page = await site.SignedInPageAsync();

        // The browser's own cookies go along, as they would with a request forged by another page.
        var forged = await page.Context.APIRequest.PostAsync(site.Url($"/console/players/{player}/ban"), new() { Form = FormOf(page, "reason", "forged") });

        // The refusal alone does not prove that nothing changed, so the player's page and the
        // game's leaderboard are both checked afterwards.
        Assert.Equal(400, forged.Status);
        await page.GotoAsync(site.Url($"/console/players/{player}"));
        await Assertions.Expect(page.GetByText("in good standing")).ToBeVisibleAsync();
        Assert.Contains(player, await game.LeaderboardAsync());
    }

    [SkippableFact]
    public async Task The_funnel_shows_the_levels_a_headless_game_has_just_played_against_the_server()
    {
        var folder = Directory.CreateTempSubdirectory("quorrin-console-funnel-").FullName;
        // The block ends before the page is read and the folder deleted, so the analytics object
        // is disposed while its folder still exists.
        using (var analytics = new BackendAnalytics(new BackendAnalyticsOptions { Folder = folder, TitleId = ConsoleSite.TITLE_ID, Source = "Autopilot", SendDelay = TimeSpan.FromMilliseconds(50) }))
        {
            analytics.Connect(site.Server.BaseAddress);
            var won = PlayLevels(analytics, levels: 2);
            Assert.Equal(2, won);
            // Playing finishes before the events are necessarily sent; the funnel is opened only
            // once none are waiting.
            await Poll.UntilAsync(() => Task.FromResult(analytics.Waiting == 0));
            Assert.Equal(0, analytics.Waiting);
        }
        var page = await site.SignedInPageAsync();

        await page.GetByRole(AriaRole.Link, new() { Name = "Funnel" }).ClickAsync();

        // Exact matching keeps level 1 apart from rows such as 10 or 11, whose headers also
        // contain "1".
        var levelOne = page.Locator("#funnel tbody tr").Filter(new() { Has = page.GetByRole(AriaRole.Rowheader, new() { Name = "1", Exact = true }) });
        var cells = await levelOne.Locator("td").AllInnerTextsAsync();
        // Players: started, completed, continues, completion, median; autopilot: started, completion, median; gap.
        Assert.Equal("–", cells[0]);
        // The row header is not a td, so indexes start at the players' columns: five of those
        // occupy 0 to 4, which puts autopilot started at 5 and its completion at 6.
        Assert.Matches(new Regex(@"^\d+$"), cells[5]);
        Assert.NotEqual("–", cells[6]);
        await Assertions.Expect(page.Locator("svg[role=img] rect")).Not.ToHaveCountAsync(0);
        await Assertions.Expect(page.Locator("#daily tbody tr").First).ToContainTextAsync(DateTime.UtcNow.ToString("yyyy-MM-dd"));
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>The pilot flies runs from level 1 until it has won the given number of levels; returns how many it won.</summary>
    private static int PlayLevels(BackendAnalytics analytics, int levels)
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(SavedKeys.TUTORIAL_COMPLETE, 1);
        using var game = HeadlessGame.StartIn(GameSetup.GAME_SCENE, new HeadlessGameOptions { Prefs = prefs, Seed = 7, AlsoReportTo = analytics });
        var pilot = new Pilot();
        var won = 0;
        // The cap of 72,000 passes ends the loop if the pilot keeps failing; the count returned is
        // then below levels, and the caller's assertion fails.
        for (var frame = 0; frame < 60 * 60 * 20 && won < levels; frame++)
        {
            pilot.Steer(game.Host);
            game.Host.Step();
            var rocket = game.Find<Player>();
            // A run ends by a win or a death, and a missing Player counts as neither. Only the win
            // raises the count, which is taken before the further steps and the scene load can
            // alter the flag.
            if (Params.levelCopmlete || rocket is { isDead: true })
            {
                if (Params.levelCopmlete) won++;
                game.Host.Step(90);
                game.World.LoadScene(GameSetup.GAME_SCENE);
                // Each loaded scene gets a new pilot, so nothing it kept from the finished run
                // steers the next.
                pilot = new Pilot();
            }
        }
        return won;
    }

    /// <summary>
    /// Holds just the one field given, so a form built here carries no form token unless that is
    /// the field named.
    /// </summary>
    private static IFormData FormOf(IPage page, string name, string value)
    {
        var form = page.Context.APIRequest.CreateFormData();
        form.Set(name, value);
        return form;
    }
}
