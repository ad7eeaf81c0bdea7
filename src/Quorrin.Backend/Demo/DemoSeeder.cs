/*
 * Builds a made-up player base in memory and writes it through the storage and analytics stores.
 * SeedAsync registers the statistic name, then simulates and saves players in batches, then the
 * pilot installs, each in a write of its own. PlayPerson and PlayPilot move a clock forward from a
 * random past moment and call Run for each attempt, which appends events and advances that clock.
 * One Random is passed through everything, so the order of its draws is part of the result:
 * adding, removing or moving a draw changes all data generated after it. Times count back from the
 * current time, so equal seeds give equal offsets, not equal dates.
 */
using Quorrin.Backend.Analytics;
using Quorrin.Backend.Storage;

namespace Quorrin.Backend.Demo;

/// <summary>
/// Events counts what is left after trimming, for players and pilots together; TopLevel covers
/// players only and is 0 when nobody finished a level.
/// </summary>
internal sealed record DemoSummary(int Players, int PilotInstalls, long Events, int TopLevel);

/// <summary>
/// Fills a database with made-up players, their runs and scores, so the console can be seen full without
/// real traffic: accounts with display names, the level statistic and its history, and the analytics events
/// of every run, of real-looking players and of the game's own pilot. The same seed gives the same data.
/// Players find a few levels much harder than the pilot does, as real players do where a new obstacle pool begins.
/// </summary>
internal sealed class DemoSeeder(IStorage storage, AnalyticsStore analytics, TimeProvider time)
{
    public const string STATISTIC = "quorrin";
    private const int PLAYERS_PER_WRITE = 25;
    /// <summary>
    /// On these levels a person's chance of winning drops by 0.3 but the pilot's by only 0.05,
    /// which makes the gap between the two visible.
    /// </summary>
    private static readonly int[] _hardForPeople = [6, 11, 17, 24];
    private static readonly string[] _first = ["Swift", "Nova", "Lucky", "Silent", "Cosmic", "Brave", "Tiny", "Star", "Rocket", "Quiet", "Solar", "Lunar", "Happy", "Wild", "Neon", "Orbit"];
    private static readonly string[] _second = ["Comet", "Pilot", "Fox", "Otter", "Drifter", "Falcon", "Nebula", "Rider", "Moth", "Captain", "Kite", "Spark", "Wanderer", "Panda", "Skipper", "Meteor"];

    public async Task<DemoSummary> SeedAsync(int players, int seed = 16)
    {
        var random = new Random(seed);
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        long events = 0;
        var top = 0;
        await storage.WriteAsync(async scope =>
        {
            await scope.ExecuteAsync("INSERT INTO statistic_names (name) VALUES (@n) ON CONFLICT (name) DO NOTHING", ("@n", STATISTIC));
            return true;
        });
        for (var done = 0; done < players; done += PLAYERS_PER_WRITE)
        {
            // ToList runs the simulation once. Left lazy, the sequence would draw new random
            // players for the write, the sum and the maximum. The last batch is smaller: 60
            // players give 25, 25 and 10.
            var batch = Enumerable.Range(done, Math.Min(PLAYERS_PER_WRITE, players - done)).Select(_ => PlayPerson(random, now)).ToList();
            await storage.WriteAsync(async scope =>
            {
                foreach (var person in batch)
                    await WritePersonAsync(scope, person);
                return true;
            });
            events += batch.Sum(p => p.Events.Count);
            top = Math.Max(top, batch.Max(p => p.Completed));
        }
        // At least three pilots are made however few players are asked for: 20 players give 3
        // pilots, 100 give 10.
        var pilots = Math.Max(3, players / 10);
        for (var i = 0; i < pilots; i++)
        {
            var install = PlayPilot(random, now);
            await storage.WriteAsync(async scope => { await WriteEventsAsync(scope, install.InstallId, AnalyticsSource.Autopilot, install.Events, now); return true; });
            events += install.Events.Count;
        }
        return new DemoSummary(players, pilots, events, top);
    }

    private sealed record Person(string PlayerId, string InstallId, string DisplayName, long CreatedAt, long LastLoginAt, int Completed,
        List<(int Level, long At)> Progress, List<AnalyticsEvent> Events);

    private sealed record PilotInstall(string InstallId, List<AnalyticsEvent> Events);

    private static Person PlayPerson(Random random, long now)
    {
        var skill = 0.55 + random.NextDouble() * 0.45;
        var createdAt = now - (long)(random.NextDouble() * TimeSpan.FromDays(20).TotalMilliseconds) - 3_600_000;
        // An exponential draw, so most players have few sessions and a few have many: a draw of
        // 0.5 gives 1 + (int)2.77 = 3. Taking 1 minus the draw keeps zero out of the logarithm.
        var sessions = 1 + (int)(-Math.Log(1 - random.NextDouble()) * 4);
        var level = 1;
        var at = createdAt;
        var events = new List<AnalyticsEvent>();
        var progress = new List<(int, long)>();
        for (var session = 0; session < sessions && at < now; session++)
        {
            var runs = 2 + random.Next(10);
            for (var run = 0; run < runs; run++)
            {
                // For skill 0.8 on level 6 this is 0.8 * 0.898 - 0.3, about 0.42, against about
                // 0.72 without the penalty. The lower clamp keeps every level winnable.
                var chance = Math.Clamp(skill * (0.97 - 0.012 * level) - (_hardForPeople.Contains(level) ? 0.3 : 0), 0.05, 0.97);
                var won = Run(random, events, ref at, level, chance, continueRate: 0.45);
                if (won)
                {
                    // Run has already added its closing pause, so the history time lies 5 to 25
                    // seconds after the completion event.
                    progress.Add((level, at));
                    level++;
                }
            }
            at += (long)(random.NextDouble() * TimeSpan.FromHours(30).TotalMilliseconds);
        }
        // The clock may have run past the present, so the login is capped at a minute ago.
        // Creation is at least an hour back, so the login never precedes it.
        var lastLogin = Math.Min(Math.Max(at, createdAt), now - 60_000);
        // Sessions check the clock only when they begin, so their runs can reach into the future.
        // Both lists are in time order, so trimming cuts off just their tails.
        events.RemoveAll(e => e.Time > now - 60_000);
        progress.RemoveAll(p => p.Item2 > now - 60_000);
        // Levels are won in order from 1, so the last entry left is also the highest. It is read
        // after trimming, which keeps the statistic equal to its newest history row.
        return new Person(RandomHex(random, 8), RandomHex(random, 16), _first[random.Next(_first.Length)] + " " + _second[random.Next(_second.Length)] + (random.Next(3) == 0 ? " " + random.Next(100) : ""),
            createdAt, lastLogin, progress.Count == 0 ? 0 : progress[^1].Item1, progress, events);
    }

    private static PilotInstall PlayPilot(Random random, long now)
    {
        var at = now - (long)(random.NextDouble() * TimeSpan.FromDays(12).TotalMilliseconds) - 3_600_000;
        var events = new List<AnalyticsEvent>();
        var level = 1;
        // The pilot repeats a level until it wins, and stops after level 30 or when its clock
        // reaches the last minute.
        while (level <= 30 && at < now - 60_000)
        {
            var chance = Math.Clamp(0.95 - 0.01 * level - (_hardForPeople.Contains(level) ? 0.05 : 0), 0.2, 0.97);
            if (Run(random, events, ref at, level, chance, continueRate: 0.3))
                level++;
        }
        events.RemoveAll(e => e.Time > now - 60_000);
        return new PilotInstall(RandomHex(random, 16), events);
    }

    /// <summary>One run of a level, with a continue after a death at the given rate; true when the level is won.</summary>
    private static bool Run(Random random, List<AnalyticsEvent> events, ref long at, int level, double chance, double continueRate)
    {
        Add(random, events, at, FunnelReport.START_LEVEL, level);
        at += 15_000 + random.Next(50_000);
        var won = random.NextDouble() < chance;
        // Of the lost runs, 70% press the button and continueRate of those play on at 0.8 of the
        // chance. With chance 0.5 and rate 0.45 the total is 0.5 + 0.5 * 0.7 * 0.45 * 0.4, about
        // 0.56. A continued run logs its start twice.
        if (!won && random.NextDouble() < 0.7)
        {
            Add(random, events, at, FunnelReport.PRESS_SAVE_ME, null);
            if (random.NextDouble() < continueRate)
            {
                at += 10_000;
                Add(random, events, at, FunnelReport.START_LEVEL, level);
                at += 10_000 + random.Next(30_000);
                won = random.NextDouble() < chance * 0.8;
            }
        }
        if (won)
        {
            // Built directly because Add leaves the fifth field null, and this event carries a 1
            // there.
            events.Add(new AnalyticsEvent(RandomHex(random, 16), at, "Level", null, 1, null));
            Add(random, events, at, FunnelReport.LEVEL_COMPLETE, level);
        }
        at += 5_000 + random.Next(20_000);
        return won;
    }

    private static void Add(Random random, List<AnalyticsEvent> events, long at, string name, int? level) =>
        events.Add(new AnalyticsEvent(RandomHex(random, 16), at, name, level, null, level is { } l ? $"{{\"Level\":{l}}}" : null));

    private async Task WritePersonAsync(SqlScope scope, Person person)
    {
        await scope.ExecuteAsync("INSERT INTO players (id, display_name, search_name, created_at, last_login_at) VALUES (@id, @d, @f, @c, @l)",
            ("@id", person.PlayerId), ("@d", person.DisplayName), ("@f", PlayerStore.SearchForm(person.DisplayName)), ("@c", person.CreatedAt), ("@l", person.LastLoginAt));
        // A player without a finished level gets no statistic row, rather than one with value 0.
        if (person.Completed > 0)
        {
            await scope.ExecuteAsync("INSERT INTO statistics (name, player_id, value, reached_seq) VALUES (@n, @p, @v, @s)",
                ("@n", STATISTIC), ("@p", person.PlayerId), ("@v", person.Completed), ("@s", await scope.NextAsync("reached_seq")));
            foreach (var (level, at) in person.Progress)
                await scope.ExecuteAsync("INSERT INTO statistic_history (name, player_id, value, at) VALUES (@n, @p, @v, @t)",
                    ("@n", STATISTIC), ("@p", person.PlayerId), ("@v", level), ("@t", at));
        }
        // The last login serves as the time of receipt; after trimming, no event is later than it.
        await WriteEventsAsync(scope, person.InstallId, AnalyticsSource.Player, person.Events, person.LastLoginAt);
    }

    private Task WriteEventsAsync(SqlScope scope, string installId, AnalyticsSource source, List<AnalyticsEvent> events, long receivedAt) =>
        analytics.AddAsync(scope, installId, source, events, receivedAt);

    /// <summary>
    /// Ids come from the seeded generator, so they repeat with the seed. Each byte gives two
    /// characters: 8 bytes make 16.
    /// </summary>
    private static string RandomHex(Random random, int bytes)
    {
        var buffer = new byte[bytes];
        random.NextBytes(buffer);
        return Convert.ToHexString(buffer);
    }
}
