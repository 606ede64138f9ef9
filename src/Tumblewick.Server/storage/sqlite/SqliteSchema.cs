/*
 * Creates the SQLite tables and brings older database files up to date. Migrate reads the file's
 * user_version, runs the steps it lacks in order and records the new count, all in the transaction
 * its caller supplies. A step's place in the array is its number: Steps[0] takes a file from
 * version 0 to 1.
 */
using Microsoft.Data.Sqlite;

namespace Tumblewick.Server.Storage.Sqlite;

/// <summary>
/// The tables, as numbered steps. The file's user_version says how many steps it has had; each
/// missing step runs in one write transaction, so two processes starting together apply it once.
/// </summary>
static class SqliteSchema
{
    /// <summary>
    /// Add new steps at the end. A file that has had a step does not run it again, so editing,
    /// removing or reordering an old one would leave existing files different from new ones. Grants
    /// carry no reference to players, so one can be stored for a device that has no player row yet.
    /// </summary>
    static readonly string[] Steps =
    [
        """
        CREATE TABLE grants (
            id          INTEGER PRIMARY KEY,
            device_id   TEXT    NOT NULL,
            balls       INTEGER NOT NULL CHECK (balls > 0),
            granted_at  INTEGER NOT NULL,
            claimed_at  INTEGER
        );
        CREATE INDEX grants_waiting ON grants (device_id) WHERE claimed_at IS NULL;

        CREATE TABLE players (
            device_id       TEXT    PRIMARY KEY,
            device_key_hash BLOB    NOT NULL,
            player_name     TEXT    NOT NULL,
            created_at      INTEGER NOT NULL
        );

        CREATE TABLE sessions (
            token_hash  BLOB    PRIMARY KEY,
            device_id   TEXT    NOT NULL REFERENCES players (device_id),
            created_at  INTEGER NOT NULL,
            expires_at  INTEGER NOT NULL
        );
        CREATE INDEX sessions_device ON sessions (device_id, created_at);
        CREATE INDEX sessions_expiry ON sessions (expires_at);

        CREATE TABLE achievements (
            device_id       TEXT    NOT NULL REFERENCES players (device_id),
            achievement_id  TEXT    NOT NULL,
            percent         REAL    NOT NULL CHECK (percent >= 0 AND percent <= 100),
            unlocked_at     INTEGER,
            updated_at      INTEGER NOT NULL,
            PRIMARY KEY (device_id, achievement_id)
        );

        CREATE TABLE scores (
            board_id    TEXT    NOT NULL,
            device_id   TEXT    NOT NULL REFERENCES players (device_id),
            score       INTEGER NOT NULL,
            achieved_at INTEGER NOT NULL,
            PRIMARY KEY (board_id, device_id)
        );
        CREATE INDEX scores_rank ON scores (board_id, score DESC, achieved_at, device_id);

        CREATE TABLE snapshots (
            device_id       TEXT    NOT NULL REFERENCES players (device_id),
            name            TEXT    NOT NULL,
            data            BLOB    NOT NULL,
            played_time_ms  INTEGER NOT NULL,
            version         INTEGER NOT NULL,
            modified_at     INTEGER NOT NULL,
            PRIMARY KEY (device_id, name)
        );
        """,
    ];

    public static int CurrentVersion => Steps.Length;

    public static int Migrate(SqliteConnection connection, SqliteTransaction transaction, string filePath)
    {
        // A new SQLite file reports 0 here and so gets all the steps.
        long version = (long)SqliteDatabase.Scalar(connection, transaction, "PRAGMA user_version;")!;
        // Stops before changing anything, since this code cannot know what later steps did to the
        // tables.
        if (version > Steps.Length)
            throw new InvalidDataException($"the database {filePath} was made by a newer server (schema {version}, this server knows {Steps.Length})");
        // With 3 steps and a file at version 1, this runs Steps[1] and Steps[2]; an up-to-date
        // file runs none.
        for (long step = version; step < Steps.Length; step++)
            SqliteDatabase.Execute(connection, transaction, Steps[step]);
        SqliteDatabase.Execute(connection, transaction, $"PRAGMA user_version = {Steps.Length};");
        return Steps.Length;
    }
}
