namespace Quorrin.Backend.Analytics;

/// <summary>What the server takes of the games' analytics (Backend:Analytics): from installations it issued an id to,
/// within budgets per installation and per address, events of levels the game has, kept for a while and up to a size.</summary>
public sealed class AnalyticsOptions
{
    /// <summary>The level table's last level: a "Level" outside 1 to this is refused.</summary>
    public int MaxLevel { get; set; } = 1000;

    /// <summary>Events older than this, by their own clock, are refused; those already kept go once they are.</summary>
    public TimeSpan Retention { get; set; } = TimeSpan.FromDays(90);

    /// <summary>How far ahead of the server's clock an event may be: a day, for clocks set wrong and for the balance
    /// bench's pilot, whose flights stamp their events with the time they have flown.</summary>
    public TimeSpan MaxAhead { get; set; } = TimeSpan.FromDays(1);

    /// <summary>Past this many kept events the oldest are dropped, and counted.</summary>
    public long MaxEvents { get; set; } = 5_000_000;

    /// <summary>How often retention and the size cap are applied.</summary>
    public TimeSpan SweepEvery { get; set; } = TimeSpan.FromMinutes(1);

    /// <summary>Installation ids issued per client address: a game asks once, on its first start.</summary>
    public int InstallsPerAddressBurst { get; set; } = 5;
    public int InstallsPerAddressPerHour { get; set; } = 20;

    /// <summary>Events per installation (and per player, when a batch carries a ticket): a run reports a handful.</summary>
    public int EventsPerInstallBurst { get; set; } = 300;
    public int EventsPerInstallPerMinute { get; set; } = 120;

    /// <summary>Events per client address, for every installation behind it together.</summary>
    public int EventsPerAddressBurst { get; set; } = 1000;
    public int EventsPerAddressPerMinute { get; set; } = 600;

    /// <summary>Analytics writes waiting for the database at once; more are refused with 429, so the game's own writes never queue behind a flood.</summary>
    public int MaxWritesWaiting { get; set; } = 4;
}
