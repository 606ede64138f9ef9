/*
 * Holds the SQL that SqliteSchema runs to create the tables of the games service. A new file gets
 * Grants and Players joined into one script; a version 1 file already has its grants and gets only
 * Players, after its old tables are renamed out of the way. The statements have no IF NOT EXISTS,
 * so a name still in use makes the step fail and roll back. A change here does not reach files
 * already at the current version; they need a further entry in Upgrades.
 */
namespace Tumblewick.Server.Storage.Sqlite;

/// <summary>The current tables, keyed by player (from the installation's whole identifier).</summary>
static class SqliteTables
{
    /// <summary>The reward ledger, as the first version made it.</summary>
    public const string Grants =
        """
        CREATE TABLE grants (
            id          INTEGER PRIMARY KEY,
            device_id   TEXT    NOT NULL,
            balls       INTEGER NOT NULL CHECK (balls > 0),
            granted_at  INTEGER NOT NULL,
            claimed_at  INTEGER
        );
        CREATE INDEX grants_waiting ON grants (device_id) WHERE claimed_at IS NULL;

        """;

    /// <summary>
    /// Also the end of the script Second, so SecondCopy must fit these columns. Two tables hold
    /// totals that the upgrade works out from other rows. In score_counts each score is counted at
    /// four levels, shifted right by 0, 8, 16 and 24 bits: a score of 70000 counts in bucket 70000
    /// at level 0, 273 at level 1, 1 at level 2 and 0 at level 3. In reward_devices, pending_balls
    /// is the sum of a device's unclaimed grants.
    /// </summary>
    public const string Players =
        """
        CREATE TABLE players (
            player_id         INTEGER PRIMARY KEY,
            installation_hash BLOB    NOT NULL,
            device_id         TEXT    NOT NULL,
            player_name       TEXT    NOT NULL,
            created_at        INTEGER NOT NULL
        );
        CREATE TABLE sessions (
            token_hash  BLOB    PRIMARY KEY,
            player_id   INTEGER NOT NULL REFERENCES players (player_id),
            created_at  INTEGER NOT NULL,
            expires_at  INTEGER NOT NULL
        );
        CREATE INDEX sessions_player ON sessions (player_id, created_at);
        CREATE INDEX sessions_expiry ON sessions (expires_at);
        CREATE TABLE achievements (
            player_id       INTEGER NOT NULL REFERENCES players (player_id),
            achievement_id  TEXT    NOT NULL,
            percent         REAL    NOT NULL CHECK (percent >= 0 AND percent <= 100),
            unlocked_at     INTEGER,
            updated_at      INTEGER NOT NULL,
            PRIMARY KEY (player_id, achievement_id)
        );
        CREATE TABLE scores (
            board_id    TEXT    NOT NULL,
            player_id   INTEGER NOT NULL REFERENCES players (player_id),
            score       INTEGER NOT NULL,
            achieved_at INTEGER NOT NULL,
            PRIMARY KEY (board_id, player_id)
        );
        CREATE INDEX scores_rank ON scores (board_id, score DESC, achieved_at, player_id);
        CREATE TABLE score_counts (
            board_id    TEXT    NOT NULL,
            level       INTEGER NOT NULL,
            bucket      INTEGER NOT NULL,
            players     INTEGER NOT NULL,
            PRIMARY KEY (board_id, level, bucket)
        ) WITHOUT ROWID;
        CREATE TABLE snapshots (
            player_id       INTEGER NOT NULL REFERENCES players (player_id),
            name            TEXT    NOT NULL,
            data            BLOB    NOT NULL,
            played_time_ms  INTEGER NOT NULL,
            version         INTEGER NOT NULL,
            modified_at     INTEGER NOT NULL,
            PRIMARY KEY (player_id, name)
        );
        CREATE TABLE reward_devices (
            device_id       TEXT    PRIMARY KEY,
            pending_balls   INTEGER NOT NULL CHECK (pending_balls >= 0)
        ) WITHOUT ROWID;
        CREATE TABLE claims (
            device_id   TEXT    NOT NULL,
            token_hash  BLOB    NOT NULL,
            balls       INTEGER NOT NULL,
            claimed_at  INTEGER NOT NULL,
            PRIMARY KEY (device_id, token_hash)
        ) WITHOUT ROWID;
        CREATE INDEX claims_age ON claims (claimed_at);
        """;
}
