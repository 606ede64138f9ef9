namespace Tumblewick.Server.Storage.Sql;

/// <summary>
/// A number per board that every write able to change the board's top raises in its own
/// transaction: a post that lands in the top, and any change of a player's name (the player's own,
/// or an operator's hide or rename). A kept copy of a top is good exactly while the number it was
/// read with is still the number in the database, whichever server process made the change; the
/// reads that use a kept top ask for the number in the same statement as the player's own rank.
/// Names change for every board at once, so they raise one shared row, and a board's number is
/// the sum of its own row and the shared one: both only rise, so the sum rises with every change.
/// </summary>
static class BoardVersions
{
    const string EveryBoard = "*";

    /// <summary>Made when missing, beside the numbered schema, as the console's tables are.</summary>
    public const string Table =
        """
        CREATE TABLE IF NOT EXISTS board_versions (
            board_id    TEXT    PRIMARY KEY,
            version     BIGINT  NOT NULL
        );
        """;

    /// <summary>SQL for the board's number, <paramref name="board"/> a parameter naming the board.</summary>
    public static string Of(string board) =>
        $"(COALESCE((SELECT version FROM board_versions WHERE board_id = {board}), 0) + COALESCE((SELECT version FROM board_versions WHERE board_id = '{EveryBoard}'), 0))";

    /// <summary>A post changed the top of <paramref name="boardId"/>.</summary>
    public static Task RaiseAsync(Sql sql, string boardId) => Raise(sql, boardId);

    /// <summary>A name changed: it may stand in any board's top.</summary>
    public static Task RaiseEveryBoardAsync(Sql sql) => Raise(sql, EveryBoard);

    static Task Raise(Sql sql, string key) =>
        sql.ExecuteAsync(
            """
            INSERT INTO board_versions (board_id, version) VALUES (@versioned, 1)
            ON CONFLICT (board_id) DO UPDATE SET version = board_versions.version + 1;
            """, ("@versioned", key));
}
