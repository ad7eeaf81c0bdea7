using Quorrin.Backend.Storage;

namespace Quorrin.Backend.Hosting;

/// <summary>At the start, gives the names kept before name keys existed their keys, so a new name is compared with
/// them too. The start waits for it a few seconds at most; a database that cannot be reached now is tried again at the
/// next start.</summary>
internal sealed class NameKeyFill(PlayerStore players, ILogger<NameKeyFill> log) : IHostedService
{
    private const int BATCH = 500;
    private static readonly TimeSpan _startWaits = TimeSpan.FromSeconds(5);

    public async Task StartAsync(CancellationToken cancellationToken)
    {
        var filling = FillAsync();
        await Task.WhenAny(filling, Task.Delay(_startWaits, cancellationToken));
    }

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    private async Task FillAsync()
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
            while (found == BATCH);
        }
        catch (Exception e)
        {
            log.LogWarning("The keys of {Filled} earlier display names were filled in, then: {Reason}; the rest at the next start", filled, e.Message);
            return;
        }
        if (filled > 0)
            log.LogInformation("Filled in the keys of {Filled} earlier display names", filled);
    }
}
