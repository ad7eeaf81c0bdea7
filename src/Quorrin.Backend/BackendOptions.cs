namespace Quorrin.Backend;

public enum StatisticAggregation { Last, Min, Max, Sum }

/// <summary>Settings of the server, bound from the "Backend" section of the configuration.</summary>
public sealed class BackendOptions
{
    public const string SECTION = "Backend";

    /// <summary>The only title this server serves; calls naming another title are refused.</summary>
    public string TitleId { get; set; } = "";

    /// <summary>Where the data lives: the SQLite file at <see cref="DatabasePath"/>, or a PostgreSQL database.</summary>
    public Storage.StorageKind Storage { get; set; } = Backend.Storage.StorageKind.Sqlite;

    /// <summary>The SQLite file. The standalone server defaults to its data folder; programs that embed the server name their own.</summary>
    public string DatabasePath { get; set; } = "";

    /// <summary>Host names the server answers to (HTTP Host header); none means the names of the addresses it listens on.</summary>
    public List<string> AllowedHosts { get; set; } = [];

    /// <summary>Reverse proxies (addresses or networks) whose X-Forwarded-For names the client; none means clients connect directly.</summary>
    public List<string> TrustedProxies { get; set; } = [];

    /// <summary>The PostgreSQL database when <see cref="Storage"/> is Postgres. It holds the database password: never logged.</summary>
    [Secret]
    public string PostgresConnectionString { get; set; } = "";

    /// <summary>PBKDF2-SHA256 rounds for new password hashes; stored hashes keep their own count.</summary>
    public int PasswordIterations { get; set; } = 600_000;

    public TimeSpan SessionLifetime { get; set; } = TimeSpan.FromHours(24);

    /// <summary>Older tickets of a player beyond this many are revoked at the next login.</summary>
    public int MaxSessionsPerPlayer { get; set; } = 10;

    public int MaxRequestBodyBytes { get; set; } = 8 * 1024;

    /// <summary>The statistics clients may post, with how successive values combine and the rules a post must keep;
    /// any other name is refused. The level statistic only grows by completing levels: its best value is kept, and a post
    /// may raise it by one level at most, no more often than once every two seconds.</summary>
    public Dictionary<string, StatisticDefinition> Statistics { get; set; } = new(StringComparer.Ordinal)
    {
        ["quorrin"] = new() { Aggregation = StatisticAggregation.Max, MaxIncrease = 1, MinRaiseInterval = TimeSpan.FromSeconds(2) },
    };

    /// <summary>The title's switch of the same name: whether a client may post statistics itself (UpdatePlayerStatistics).
    /// Off, a level is taken only with the run that won it (ExecuteCloudScript "SubmitLevelRun"); the shipped settings and
    /// the server inside the game have it off.</summary>
    public bool AllowClientToPostPlayerStatistics { get; set; } = true;

    /// <summary>Runs sent with level-ups: how they are flown again, paced and watched.</summary>
    public RunOptions Runs { get; set; } = new();

    /// <summary>Address the social network answers token checks on; none means every social token is refused.</summary>
    public string? SocialVerifyUrl { get; set; }

    public RateLimitOptions RateLimit { get; set; } = new();

    public PasswordHashingOptions PasswordHashing { get; set; } = new();

    /// <summary>Hosts ("pics.example.org") or origins ("http://127.0.0.1:5090") whose avatar addresses are kept even when
    /// they are not public, such as the picture service beside a local server.</summary>
    public List<string> AvatarAllowedHosts { get; set; } = [];

    /// <summary>The operator console at /console; off until an operator key is set.</summary>
    public Operator.OperatorOptions Console { get; set; } = new();

    public LoginLockoutOptions LoginLockout { get; set; } = new();

    public RecoveryMailOptions RecoveryMail { get; set; } = new();

    public Analytics.AnalyticsOptions Analytics { get; set; } = new();

    /// <summary>Names players may not take, nor a name that looks like one of them or holds one as a word (or at its start
    /// or end, written together): the game's and its staff's. Names in the settings are added to these.</summary>
    public List<string> ReservedDisplayNames { get; set; } = ["Quorrin", "operator", "admin", "moderator"];
}

public sealed class StatisticDefinition
{
    public StatisticAggregation Aggregation { get; set; } = StatisticAggregation.Last;

    /// <summary>The most one post may raise the player's value by (over the value in the current version, else in the
    /// player's latest earlier version, else 0); none means no limit.</summary>
    public int? MaxIncrease { get; set; }

    /// <summary>The shortest time between two raises of one player's value; zero means no limit.</summary>
    public TimeSpan MinRaiseInterval { get; set; }

    /// <summary>As the settings log shows it.</summary>
    public override string ToString() =>
        $"{Aggregation}, MaxIncrease {(MaxIncrease is { } most ? most.ToString(System.Globalization.CultureInfo.InvariantCulture) : "none")}, MinRaiseInterval {MinRaiseInterval:c}";
}

/// <summary>Token bucket per client address. Generous: one game sends a handful of calls per minute.</summary>
public sealed class RateLimitOptions
{
    public bool Enabled { get; set; } = true;
    public int BurstRequests { get; set; } = 600;
    public int RequestsPerSecond { get; set; } = 100;
}

/// <summary>The password-hashing budget. A game hashes once per start (its login) and once per account it makes,
/// so ten at once and one a second per address is far more than players behind one address need. The server's own
/// budget keeps hashes, from however many addresses, to a share of the cores: one hash takes a core for a quarter second.</summary>
public sealed class PasswordHashingOptions
{
    /// <summary>Hashes computed at once; 0 means one per core.</summary>
    public int Workers { get; set; }
    /// <summary>Requests that may wait for a worker; more are refused at once. -1 means two per worker.</summary>
    public int MaxQueued { get; set; } = -1;
    public int PerAddressBurst { get; set; } = 10;
    public int PerAddressPerMinute { get; set; } = 60;
    public int GlobalBurst { get; set; } = 40;
    public int GlobalPerMinute { get; set; } = 600;
}

/// <summary>Recovery mails within one window: a player asks once or twice; a sender asks for a few players at most.</summary>
public sealed class RecoveryMailOptions
{
    public int PerRecipient { get; set; } = 3;
    public int PerSender { get; set; } = 10;
    public TimeSpan Window { get; set; } = TimeSpan.FromHours(1);
}

/// <summary>Password checks allowed per account: a few per account and client address, and a slower ceiling for the account
/// from all the addresses that have not logged in to it before, so an attacker elsewhere slows the account while its owner
/// still gets in from their usual address. Addresses without an account are counted alike, so the answers do not tell them apart.</summary>
public sealed class LoginLockoutOptions
{
    /// <summary>Password checks per account and client address within <see cref="Window"/>; the last one starts the lock.</summary>
    public int MaxFailedAttempts { get; set; } = 5;
    public TimeSpan Window { get; set; } = TimeSpan.FromMinutes(15);
    public TimeSpan LockDuration { get; set; } = TimeSpan.FromMinutes(5);

    /// <summary>Password checks per account from addresses it has not been logged in from, within <see cref="AccountWindow"/>.</summary>
    public int AccountMaxFailedAttempts { get; set; } = 20;
    public TimeSpan AccountWindow { get; set; } = TimeSpan.FromHours(1);
    public TimeSpan AccountLockDuration { get; set; } = TimeSpan.FromMinutes(15);

    /// <summary>How long an address a login succeeded from stays the account's usual address.</summary>
    public TimeSpan KnownAddressFor { get; set; } = TimeSpan.FromDays(30);
}

/// <summary>The runs that win levels: the server flies each again on threads of its own before it takes the level.</summary>
public sealed class RunOptions
{
    /// <summary>Threads that fly runs again, each with its own copy of the game's resources; 0 means one per two cores.</summary>
    public int Workers { get; set; }

    /// <summary>Runs that may wait for a worker; more are refused at once with a wait to try again after.</summary>
    public int MaxQueued { get; set; } = 256;

    /// <summary>An account with this many levels taken within <see cref="FlagWindow"/> climbs faster than any person does:
    /// the operator console lists it with its runs.</summary>
    public int FlagLevels { get; set; } = 60;

    public TimeSpan FlagWindow { get; set; } = TimeSpan.FromHours(1);
}
