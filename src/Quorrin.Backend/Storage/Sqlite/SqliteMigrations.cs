namespace Quorrin.Backend.Storage.Sqlite;

/// <summary>The SQLite schema, step by step. E-mail addresses and user names are kept lower-cased, so uniqueness
/// ignores case. Tickets are kept only as their SHA-256, so a copy of the file opens no session.</summary>
internal static class SqliteMigrations
{
    public static IReadOnlyList<Migration> All { get; } =
    [
        // Written with IF NOT EXISTS: files made before migrations were numbered already hold these tables.
        new(1, "tables", """
            CREATE TABLE IF NOT EXISTS players (
                id TEXT PRIMARY KEY,
                email TEXT UNIQUE,
                username TEXT UNIQUE,
                password_hash TEXT,
                social_id TEXT UNIQUE,
                display_name TEXT,
                avatar_url TEXT,
                data_version INTEGER NOT NULL DEFAULT 0,
                created_at INTEGER NOT NULL,
                last_login_at INTEGER);
            CREATE TABLE IF NOT EXISTS sessions (
                ticket_hash BLOB PRIMARY KEY,
                player_id TEXT NOT NULL REFERENCES players(id),
                created_at INTEGER NOT NULL,
                expires_at INTEGER NOT NULL);
            CREATE INDEX IF NOT EXISTS sessions_by_player ON sessions(player_id, created_at);
            CREATE TABLE IF NOT EXISTS user_data (
                player_id TEXT NOT NULL REFERENCES players(id),
                key TEXT NOT NULL,
                value TEXT NOT NULL,
                permission TEXT NOT NULL,
                updated_at INTEGER NOT NULL,
                PRIMARY KEY (player_id, key)) WITHOUT ROWID;
            CREATE TABLE IF NOT EXISTS statistic_names (name TEXT PRIMARY KEY) WITHOUT ROWID;
            CREATE TABLE IF NOT EXISTS statistics (
                name TEXT NOT NULL,
                player_id TEXT NOT NULL REFERENCES players(id),
                value INTEGER NOT NULL,
                reached_seq INTEGER NOT NULL,
                PRIMARY KEY (name, player_id)) WITHOUT ROWID;
            CREATE INDEX IF NOT EXISTS statistics_rank ON statistics(name, value DESC, reached_seq, player_id);
            CREATE TABLE IF NOT EXISTS outbox (
                id INTEGER PRIMARY KEY,
                recipient TEXT NOT NULL,
                subject TEXT NOT NULL,
                body TEXT NOT NULL,
                created_at INTEGER NOT NULL);
            """),
        // The sequence that orders equal scores by who reached them first, carried on from the scores already kept.
        new(2, "sequences", """
            CREATE TABLE sequences (name TEXT PRIMARY KEY, value INTEGER NOT NULL) WITHOUT ROWID;
            INSERT INTO sequences (name, value) SELECT 'reached_seq', COALESCE(MAX(reached_seq), 0) FROM statistics;
            """),
        // The games' analytics events, keyed by the sender's own ids so a batch sent again is stored once.
        new(3, "analytics", """
            CREATE TABLE IF NOT EXISTS analytics_events (
                install_id TEXT NOT NULL,
                event_id TEXT NOT NULL,
                source TEXT NOT NULL,
                name TEXT NOT NULL,
                level INTEGER,
                delta REAL,
                parameters TEXT,
                occurred_at INTEGER NOT NULL,
                received_at INTEGER NOT NULL,
                PRIMARY KEY (install_id, event_id)) WITHOUT ROWID;
            CREATE INDEX IF NOT EXISTS analytics_by_time ON analytics_events(occurred_at);
            """),
        // Wrong-password counts per account, in the database so that every node sees the same lock.
        new(4, "login lockouts", """
            CREATE TABLE IF NOT EXISTS login_lockouts (
                player_id TEXT PRIMARY KEY REFERENCES players(id),
                failures INTEGER NOT NULL,
                first_failure INTEGER NOT NULL,
                locked_until INTEGER NOT NULL) WITHOUT ROWID;
            """),
        // What the operator console keeps: bans, its audit log, and each change of a player's statistic for the player page.
        new(5, "moderation", """
            CREATE TABLE IF NOT EXISTS bans (
                player_id TEXT PRIMARY KEY REFERENCES players(id),
                reason TEXT NOT NULL,
                banned_at INTEGER NOT NULL,
                banned_by TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS audit_log (
                id INTEGER PRIMARY KEY,
                at INTEGER NOT NULL,
                actor TEXT NOT NULL,
                action TEXT NOT NULL,
                player_id TEXT,
                subject TEXT,
                before_value TEXT,
                after_value TEXT);
            CREATE INDEX IF NOT EXISTS audit_by_player ON audit_log(player_id, at);
            CREATE TABLE IF NOT EXISTS statistic_history (
                id INTEGER PRIMARY KEY,
                name TEXT NOT NULL,
                player_id TEXT NOT NULL,
                value INTEGER NOT NULL,
                at INTEGER NOT NULL);
            CREATE INDEX IF NOT EXISTS statistic_history_by_player ON statistic_history(player_id, name, at);
            """),
        // Seasons: a statistic's versions, the current one the highest; each player's value is kept per version, with
        // the time it was last raised for the rule on how often a value may grow.
        new(6, "statistic versions", """
            CREATE TABLE statistic_versions (
                name TEXT NOT NULL,
                version INTEGER NOT NULL,
                opened_at INTEGER NOT NULL,
                closed_at INTEGER,
                PRIMARY KEY (name, version)) WITHOUT ROWID;
            CREATE TABLE statistics_by_version (
                name TEXT NOT NULL,
                version INTEGER NOT NULL DEFAULT 0,
                player_id TEXT NOT NULL REFERENCES players(id),
                value INTEGER NOT NULL,
                reached_seq INTEGER NOT NULL,
                raised_at INTEGER,
                PRIMARY KEY (name, version, player_id)) WITHOUT ROWID;
            INSERT INTO statistics_by_version (name, version, player_id, value, reached_seq) SELECT name, 0, player_id, value, reached_seq FROM statistics;
            DROP TABLE statistics;
            ALTER TABLE statistics_by_version RENAME TO statistics;
            CREATE INDEX statistics_rank ON statistics(name, version, value DESC, reached_seq, player_id);
            CREATE INDEX statistics_by_player ON statistics(player_id, name, version);
            """),
        // Password checks counted per account and client address and per account, keyed by a hash of the address typed
        // whether or not it has an account; the addresses each account was logged in from. Replaces the per-player lockout.
        new(7, "login throttle", """
            DROP TABLE IF EXISTS login_lockouts;
            CREATE TABLE IF NOT EXISTS login_attempts (
                key TEXT PRIMARY KEY,
                attempts INTEGER NOT NULL,
                window_start INTEGER NOT NULL,
                locked_until INTEGER NOT NULL) WITHOUT ROWID;
            CREATE INDEX IF NOT EXISTS login_attempts_by_age ON login_attempts(window_start);
            CREATE TABLE IF NOT EXISTS login_known_addresses (
                account TEXT NOT NULL,
                address TEXT NOT NULL,
                last_success INTEGER NOT NULL,
                PRIMARY KEY (account, address)) WITHOUT ROWID;
            """),
        // Recovery mails counted per recipient and per sending address.
        new(8, "mail limits", """
            CREATE TABLE IF NOT EXISTS mail_limits (
                key TEXT PRIMARY KEY,
                sent INTEGER NOT NULL,
                window_start INTEGER NOT NULL) WITHOUT ROWID;
            CREATE INDEX IF NOT EXISTS mail_limits_by_age ON mail_limits(window_start);
            """),
        // The display name in small letters, folded by the server, for the console's search: the database's own
        // LOWER leaves letters outside ASCII as they are. Names from before are folded as well as LOWER can.
        new(9, "search names", """
            ALTER TABLE players ADD COLUMN search_name TEXT;
            UPDATE players SET search_name = LOWER(display_name) WHERE display_name IS NOT NULL;
            """),
        // What display names are compared by for uniqueness: lookalike names share a key. The server fills in the keys
        // of names kept before, after its start.
        new(10, "name keys", """
            ALTER TABLE players ADD COLUMN name_key TEXT;
            CREATE INDEX players_by_name_key ON players(name_key);
            """),
        // The audit log names where each action came from: the client address and the console session.
        new(11, "audit origins", """
            ALTER TABLE audit_log ADD COLUMN address TEXT;
            ALTER TABLE audit_log ADD COLUMN session TEXT;
            """),
        // Every run sent with a level-up, kept with its verdict for the operator; its hash makes a run count once.
        new(12, "runs", """
            CREATE TABLE IF NOT EXISTS runs (
                id INTEGER PRIMARY KEY,
                player_id TEXT NOT NULL REFERENCES players(id),
                level INTEGER,
                game_version TEXT,
                hash BLOB NOT NULL UNIQUE,
                bytes BLOB NOT NULL,
                flown_ms INTEGER,
                received_at INTEGER NOT NULL,
                verdict TEXT NOT NULL,
                board_value INTEGER);
            CREATE INDEX IF NOT EXISTS runs_by_player ON runs(player_id, received_at);
            CREATE INDEX IF NOT EXISTS runs_accepted ON runs(received_at) WHERE verdict = 'Accepted';
            """),
        // Analytics tied to the installations the server issued ids to, and to players when a batch carries a ticket; the
        // funnel is counted by the database, which reads events by name and period and each installation's in turn; events
        // dropped past the retention period or the size cap are counted. The key of issued ids is kept here.
        new(13, "analytics of issued installations", """
            ALTER TABLE analytics_events ADD COLUMN player_id TEXT;
            CREATE INDEX analytics_by_name ON analytics_events(name, occurred_at, level);
            CREATE INDEX analytics_by_install ON analytics_events(install_id, name, occurred_at, level);
            CREATE TABLE analytics_counters (name TEXT PRIMARY KEY, value BIGINT NOT NULL);
            CREATE TABLE server_keys (name TEXT PRIMARY KEY, value TEXT NOT NULL);
            """),
        // The funnel's counts read the name index alone: it holds every column they group by.
        new(14, "covering funnel index", """
            DROP INDEX analytics_by_name;
            CREATE INDEX analytics_by_name ON analytics_events(name, occurred_at, level, source, install_id);
            """),
    ];
}
