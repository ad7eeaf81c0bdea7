using Quorrin.Backend.Demo;
using Quorrin.Backend.Security;
using Quorrin.Backend.Storage;

namespace Quorrin.Backend.Operator;

/// <summary>The standalone server's commands for its operator: --seed-demo N fills the database with N made-up
/// players and their play, --hash-operator-key prints the hash of a key read from standard input. Both exit without serving.</summary>
internal static class OperatorCommands
{
    public const string SEED_DEMO = "--seed-demo";
    public const string HASH_OPERATOR_KEY = "--hash-operator-key";
    private const int MAX_DEMO_PLAYERS = 100_000;

    /// <summary>The exit code of the command the arguments name, or null when they name none.</summary>
    public static async Task<int?> TryRunAsync(string[] args)
    {
        if (args.Contains(HASH_OPERATOR_KEY))
            return await HashKeyAsync();
        var seed = Array.IndexOf(args, SEED_DEMO);
        if (seed < 0)
            return null;
        if (seed + 1 >= args.Length || !int.TryParse(args[seed + 1], out var players) || players is < 1 or > MAX_DEMO_PLAYERS)
        {
            await Console.Error.WriteLineAsync($"{SEED_DEMO} needs a number of players from 1 to {MAX_DEMO_PLAYERS}.");
            return 2;
        }
        var rest = args.Where((_, i) => i != seed && i != seed + 1).ToArray();
        await using var app = BackendApp.CreateStandalone(rest);
        var storage = app.Services.GetRequiredService<IStorage>();
        var summary = await app.Services.GetRequiredService<DemoSeeder>().SeedAsync(players);
        Console.WriteLine($"Seeded {summary.Players} players and {summary.PilotInstalls} autopilot installations: {summary.Events} analytics events, best level {summary.TopLevel}.");
        Console.WriteLine(storage.Kind == StorageKind.Sqlite ? $"Database: {app.Services.GetRequiredService<BackendOptions>().DatabasePath}" : "Database: PostgreSQL");
        return 0;
    }

    private static async Task<int> HashKeyAsync()
    {
        var key = (await Console.In.ReadLineAsync())?.Trim();
        if (string.IsNullOrEmpty(key))
        {
            await Console.Error.WriteLineAsync("Type the operator key on standard input (it is not echoed back).");
            return 2;
        }
        await using var hasher = new PasswordHasher(new BackendOptions(), TimeProvider.System);
        Console.WriteLine(await hasher.HashAsync(key, null));
        return 0;
    }
}
