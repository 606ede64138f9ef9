using System.Globalization;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Games;
using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Ui;

namespace Tumblewick.Services.Games;

/// <summary>One line of a leaderboard: the rank, the player's name and the score.</summary>
public sealed record BoardRow(SceneObject Root, UiImage Back, UiLabel Rank, UiLabel Name, UiLabel Score);

/// <summary>
/// The account's leaderboards screen, drawn over the game: a tab for each board, its top ten
/// and the player's own rank. Names show as the players typed them. The player's name on the
/// boards can be changed from here.
/// </summary>
public sealed class LeaderboardScreen : Component
{
    public const int Top = 10;
    public static readonly Rgba RowBack = new(40, 46, 82), OwnRowBack = new(70, 62, 120);
    public static readonly Rgba TabOn = new(90, 110, 190), TabOff = new(44, 50, 90);

    /// <summary>The boards in tab order.</summary>
    public static readonly IReadOnlyList<string> Boards = [GPGSIds.leaderboard_best_stage, GPGSIds.leaderboard_ball_collecter];

    public readonly List<BoardRow> rows = new();
    public readonly List<UiImage> tabs = new();
    /// <summary>The status lines over the rows: waiting for the service, its failure, a board without scores.</summary>
    public SceneObject? loading, failed, empty;
    /// <summary>The player's own line under the top ten, its heading, and the line for a player with no score.</summary>
    public BoardRow? you;
    public SceneObject? yours, noScore;
    public SignInDialog? nameDialog;

    int _selected;
    int _loads; // each load's number, so a late answer for a board no longer shown is dropped

    public bool IsOpen => Object.ActiveSelf;
    public int Selected => _selected;

    public void Open()
    {
        Object.SetActive(true);
        Select(_selected);
    }

    public void Close() => Object.SetActive(false);

    public void Select(int board)
    {
        _selected = Math.Clamp(board, 0, Boards.Count - 1);
        for (int i = 0; i < tabs.Count; i++) tabs[i].Color = i == _selected ? TabOn : TabOff;
        Load();
    }

    void Load()
    {
        int load = ++_loads;
        ShowStatus(loading);
        ShowOwn(null);
        foreach (var row in rows) row.Root.SetActive(false);
        Scene.Services.Games.LoadScores(Boards[_selected], Top, scores =>
        {
            if (load == _loads && IsOpen && !Object.IsDestroyed) Fill(scores);
        });
    }

    void ShowStatus(SceneObject? line)
    {
        loading?.SetActive(line == loading);
        failed?.SetActive(line == failed);
        empty?.SetActive(line == empty);
    }

    /// <summary>The player's own line: their entry, the note that they have none (null entry, shown), or nothing while loading.</summary>
    void ShowOwn(BoardEntry? own, bool loaded = false)
    {
        yours?.SetActive(own is not null);
        you?.Root.SetActive(own is not null);
        noScore?.SetActive(loaded && own is null);
        if (own is not null && you is not null) Write(you, own);
    }

    static void Write(BoardRow row, BoardEntry e)
    {
        row.Rank.Text = "#" + e.Rank.ToString(CultureInfo.InvariantCulture);
        row.Name.Text = e.PlayerName;
        row.Score.Text = e.Score.ToString("N0", CultureInfo.InvariantCulture);
    }

    void Fill(BoardScores? scores)
    {
        if (scores is null)
        {
            ShowStatus(failed);
            return;
        }
        ShowStatus(scores.Top.Count == 0 ? empty : null);
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (i >= scores.Top.Count) { row.Root.SetActive(false); continue; }
            var e = scores.Top[i];
            row.Root.SetActive(true);
            Write(row, e);
            row.Back.Color = e.IsYou ? OwnRowBack : RowBack;
        }
        ShowOwn(scores.You, loaded: true);
    }

    /// <summary>Asks for a new name for the boards and, once the service has it, shows the board again.</summary>
    public void ChangeName()
    {
        var games = Scene.Services.Games;
        games.LoadPlayer(player =>
        {
            if (player is null || nameDialog is null || Object.IsDestroyed) return;
            nameDialog.Ask(player.PlayerName, name =>
            {
                if (name is null || name == player.PlayerName) return;
                games.SetPlayerName(name, _ => { if (IsOpen && !Object.IsDestroyed) Load(); });
            }, rename: true);
        });
    }
}
