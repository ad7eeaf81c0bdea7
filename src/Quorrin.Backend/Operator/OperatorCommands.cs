using Quorrin.Backend.Demo;
using Quorrin.Backend.Security;
using Quorrin.Backend.Storage;

namespace Quorrin.Backend.Operator;

/// <summary>The standalone server's commands for its operator: --seed-demo N fills the database with N made-up
/// players and their play, --hash-operator-key prints the hash of a key read from standard input, --new-operator-key
/// prints a fresh key and its hash. Each exits without serving.</summary>
internal static class OperatorCommands
{
    public const string SEED_DEMO = "--seed-demo";
    public const string HASH_OPERATOR_KEY = "--hash-operator-key";
    public const string NEW_OPERATOR_KEY = "--new-operator-key";
    private const int NEW_KEY_BYTES = 32;
    private const int MAX_DEMO_PLAYERS = 100_000;

    /// <summary>The exit code of the command the arguments name, or null when they name none.</summary>
    public static async Task<int?> TryRunAsync(string[] args)
    {
        if (args.Contains(HASH_OPERATOR_KEY))
            return await HashKeyAsync();
        if (args.Contains(NEW_OPERATOR_KEY))
            return await NewKeyAsync();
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
        if (key.Length < Operator.OperatorOptions.MIN_KEY_LENGTH)
        {
            await Console.Error.WriteLineAsync($"A key needs at least {Operator.OperatorOptions.MIN_KEY_LENGTH} characters; {NEW_OPERATOR_KEY} prints a fresh one.");
            return 2;
        }
        Console.WriteLine(await HashAsync(key));
        return 0;
    }

    /// <summary>A key of 256 random bits, for the operator to keep, and its hash, for the server's settings.</summary>
    private static async Task<int> NewKeyAsync()
    {
        var key = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(NEW_KEY_BYTES)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        Console.WriteLine($"key:  {key}");
        Console.WriteLine($"hash: {await HashAsync(key)}");
        Console.WriteLine("Give the operator the key; put the hash in the settings as Backend:Console:Operators:NAME:KeyHash.");
        return 0;
    }

    private static async Task<string> HashAsync(string key)
    {
        await using var hasher = new PasswordHasher(new BackendOptions(), TimeProvider.System);
        return await hasher.HashAsync(key, null);
    }
}
