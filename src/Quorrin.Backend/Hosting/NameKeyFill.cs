using Quorrin.Backend.Storage;

namespace Quorrin.Backend.Hosting;

/// <summary>After the start, gives the names kept before name keys existed their keys, so a new name is compared with
/// them too. A database that cannot be reached now is tried again at the next start.</summary>
internal sealed class NameKeyFill(PlayerStore players, ILogger<NameKeyFill> log) : BackgroundService
{
    private const int BATCH = 500;

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var filled = 0;
        try
        {
            int found;
            do
            {
                found = await players.FillMissingNameKeysAsync(BATCH);
                filled += found;
            }
            while (found == BATCH && !stoppingToken.IsCancellationRequested);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            log.LogWarning("The keys of {Filled} earlier display names were filled in, then: {Reason}; the rest at the next start", filled, e.Message);
            return;
        }
        if (filled > 0)
            log.LogInformation("Filled in the keys of {Filled} earlier display names", filled);
    }
}
