namespace Quorrin.Game.Tests.Online;

/// <summary>Wall-clock time that moves only when the test moves it, so a token can be made to expire.</summary>
public sealed class ManualClock : TimeProvider
{
    public DateTimeOffset Now { get; set; } = new(2026, 12, 1, 12, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => Now;
}
