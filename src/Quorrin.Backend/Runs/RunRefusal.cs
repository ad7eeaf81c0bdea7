namespace Quorrin.Backend.Runs;

/// <summary>The names a refused run is answered with, and kept under for the operator.</summary>
internal static class RunRefusal
{
    public const string ACCEPTED = "Accepted";
    /// <summary>No run came with the call, or it is not base64.</summary>
    public const string RUN_MISSING = "RunMissing";
    public const string RUN_DAMAGED = "RunDamaged";
    public const string RUN_TRUNCATED = "RunTruncated";
    public const string RUN_TOO_LARGE = "RunTooLarge";
    /// <summary>A run of another record format or game version than this server flies.</summary>
    public const string RUN_FROM_OTHER_VERSION = "RunFromOtherVersion";
    /// <summary>The same run was sent before.</summary>
    public const string RUN_ALREADY_SENT = "RunAlreadySent";
    /// <summary>The run is of a level the board already holds, or of no level there is.</summary>
    public const string RUN_WRONG_LEVEL = "RunWrongLevel";
    /// <summary>Flown again, the run does not win its level.</summary>
    public const string RUN_NOT_WON = "RunNotWon";
    /// <summary>Sent sooner after the last level than the run itself took to fly.</summary>
    public const string RUN_TOO_SOON = "RunTooSoon";
    /// <summary>Every worker is busy and the queue is full: try again shortly.</summary>
    public const string VERIFIER_BUSY = "VerifierBusy";
}
