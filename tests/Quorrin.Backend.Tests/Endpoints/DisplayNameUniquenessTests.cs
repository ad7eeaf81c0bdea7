/*
 * Checks that display names are unique by how they look and not by their exact characters, and
 * that reserved names are kept from players. Each test starts its own server, because a name taken
 * in one test would be taken for the next on a shared database. Players are registered without a
 * name and then ask for one through Rename, which hands back the raw answer for the test to judge.
 * The cases cover one player after another, many at once, reserved names, and names stored without
 * a key.
 */
using Quorrin.Backend.Storage;
using Quorrin.Backend.Tests.Support;
using Quorrin.Game.Platform;

namespace Quorrin.Backend.Tests.Endpoints;

/// <summary>A display name is one player's: another gets NameNotAvailable for the same name and for one that only looks
/// the same. Runs on each provider: the nested classes are the rows of the table.</summary>
public abstract class DisplayNameUniquenessTests(StorageKind storage)
{
    /// <summary>
    /// Only the kind of storage is passed on, with no class fixture, so no server outlives its
    /// test.
    /// </summary>
    public sealed class OnSqlite() : DisplayNameUniquenessTests(StorageKind.Sqlite);

    public sealed class OnPostgres() : DisplayNameUniquenessTests(StorageKind.Postgres);

    private static async Task<RawAnswer> Rename(BackendServer server, string ticket, string name) =>
        await server.PostAsync("UpdateUserTitleDisplayName", new { DisplayName = name }, ticket);

    /// <summary>
    /// Each row is a label and a spelling that must count as "Swift Nebula". Between them they need
    /// letter case, wide blanks, compatibility forms and letters of other scripts to be folded: the
    /// bold row is five mathematical letters that read "Swift", and the dze row differs only in its
    /// first letter.
    /// </summary>
    public static TheoryData<string, string> Lookalikes => new()
    {
        { "the same name", "Swift Nebula" },
        { "in other case", "sWIFT nEBULA" },
        { "with a trailing ideographic space", "Swift Nebula\u3000" },
        { "with an ideographic space between", "Swift\u3000Nebula" },
        { "with a Cyrillic capital dze", "\u0405wift Nebula" },
        { "in mathematical bold", "\U0001D412\U0001D430\U0001D422\U0001D41F\U0001D42D Nebula" },
        { "with Cyrillic small letters", "Swift N\u0435bul\u0430" },
        { "decomposed with a Greek capital", "Swift Nebul\u0391" },
    };

    [SkippableFact]
    public async Task A_name_taken_or_one_that_looks_the_same_is_not_available_to_another_player()
    {
        await using var server = await BackendServer.StartAsync(storage);
        var (_, owner) = await server.RegisterAsync();
        Assert.Equal(200, (await Rename(server, owner, "Swift Nebula")).Status);
        var (_, other) = await server.RegisterAsync();

        // All rows run against one server while the owner holds the name, so each refusal must
        // also leave that hold intact for the next row.
        foreach (var (why, name) in Lookalikes.Select(row => ((string)row[0], (string)row[1])))
        {
            var answer = await Rename(server, other, name);
            // This check comes first because it can carry the label; the one after it adds the
            // error code.
            Assert.True(answer.Status == 400, $"{why}: {answer.Status}");
            answer.AssertError(400, BackendErrorCode.NameNotAvailable);
            (await server.PostAsync("RegisterPlayFabUser", new { TitleId = BackendServer.TITLE_ID, Email = BackendServer.NewEmail(), Password = BackendServer.PASSWORD, RequireBothUsernameAndEmail = false, DisplayName = name }))
                .AssertError(400, BackendErrorCode.NameNotAvailable);
        }

        // One more letter makes a different name, so the folding must not go as far as near
        // matches.
        Assert.Equal(200, (await Rename(server, other, "Swift Nebulae")).Status);
        // The owner may write their own name another way.
        Assert.Equal(200, (await Rename(server, owner, "SWIFT NEBULA")).Status);
        // Lists every name kept, so a player left behind by a refused registration would show up.
        // The expected order holds both by code point, where W sorts before w, and in a language's
        // own order, where the shorter name comes first.
        var names = await server.QueryAsync("SELECT display_name FROM players WHERE display_name IS NOT NULL ORDER BY display_name",
            r => { var n = new List<string>(); while (r.Read()) n.Add(r.GetString(0)); return n; });
        Assert.Equal(["SWIFT NEBULA", "Swift Nebulae"], names);
    }

    [SkippableFact]
    public async Task Players_asking_at_once_for_lookalike_names_get_one_of_them_between_them()
    {
        await using var server = await BackendServer.StartAsync(storage);
        // Registration is finished before the race begins, so only the renames compete.
        var players = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => server.RegisterAsync()));
        // Four spellings of one look, the third with a Cyrillic first letter. Twelve players share
        // them by i % 4, three to each, so the race is between equal as well as lookalike names.
        var names = new[] { "Comet Tail", "comet tail", "\u0421omet Tail", "COMET TAIL" };

        var answers = await Task.WhenAll(players.Select((p, i) => Rename(server, p.Ticket, names[i % names.Length])));

        // Exactly one may win. The other eleven must get the ordinary NameNotAvailable, so a clash
        // noticed only while writing may not surface as a server error.
        Assert.Equal(1, answers.Count(a => a.Status == 200));
        Assert.All(answers.Where(a => a.Status != 200), a => a.AssertError(400, BackendErrorCode.NameNotAvailable));
    }

    /// <summary>
    /// The last two rows guard against matching too much: "Badminton" contains "admin" and
    /// "Operatic" begins like "Operator", yet both are allowed. "QuorrinTeam" is refused though it
    /// is written as one word, and the Cyrillic first letter of "Admin" does not help.
    /// </summary>
    public static TheoryData<string, int> ReservedNames => new()
    {
        { "Quorrin", 400 },
        { "Quorrin Operator", 400 },
        { "QuorrinTeam", 400 },
        { "The Admin", 400 },
        { "\u0410dmin", 400 },
        { "Moderator 7", 400 },
        { "Night Warden", 400 },
        { "Badminton Ace", 200 },
        { "Operatic Diva", 200 },
    };

    [SkippableTheory]
    [MemberData(nameof(ReservedNames))]
    public async Task Reserved_names_and_names_that_pass_for_them_are_not_available(string name, int status)
    {
        // "Night Warden" is reserved only through this option; the other refused rows are refused
        // without being added here.
        await using var server = await BackendServer.StartAsync(storage, o => o.ReservedDisplayNames.Add("Night Warden"));
        var (_, ticket) = await server.RegisterAsync();

        var answer = await Rename(server, ticket, name);

        if (status == 200)
            Assert.Equal(200, answer.Status);
        else
            answer.AssertError(400, BackendErrorCode.NameNotAvailable);
    }

    [SkippableFact]
    public async Task Names_kept_before_name_keys_are_taken_too_once_the_server_has_started()
    {
        await using var server = await BackendServer.StartAsync(storage);
        var (oldId, _) = await server.RegisterAsync();
        // The row is changed as part of the restart, through a direct connection, since the
        // server's own calls are not the way to a name without a key.
        await server.RestartAsync(async () =>
        {
            await using var connection = server.Connect();
            await connection.OpenAsync();
            await using var command = connection.CreateCommand();
            command.CommandText = $"UPDATE players SET display_name = 'Old Timer', name_key = NULL WHERE id = '{oldId}'";
            await command.ExecuteNonQueryAsync();
        });
        // The key may be filled in after the restart has returned, so the test waits for it.
        // Asking for the name sooner would race with that work.
        Assert.True(await Poll.UntilAsync(async () => await server.QueryAsync($"SELECT name_key FROM players WHERE id = '{oldId}'", r => r.Read() && !r.IsDBNull(0))),
            "the kept name gets its key");
        // The new player asks for the name in other letter case, so the match has to come from the
        // key and not from the stored text.
        var (_, ticket) = await server.RegisterAsync();

        (await Rename(server, ticket, "old timer")).AssertError(400, BackendErrorCode.NameNotAvailable);
    }
}
