namespace Quorrin.TestSupport;

/// <summary>Wall-clock time that moves only when the test moves it, so expiry and pauses are tested without waiting.</summary>
public sealed class ManualClock : TimeProvider
{
    public static DateTimeOffset DefaultStart { get; } = new(2026, 12, 1, 12, 0, 0, TimeSpan.Zero);

    public ManualClock(DateTimeOffset? start = null) => Now = start ?? DefaultStart;

    public DateTimeOffset Now { get; set; }

    public override DateTimeOffset GetUtcNow() => Now;

    public void Advance(TimeSpan by) => Now += by;
}
