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
/// and the player's own rank. The player's name on the boards can be changed from here.
/// </summary>
public sealed class LeaderboardScreen : Component
{
    public const int Top = 10;
    public const string Loading = "Loading...", CannotLoad = "The leaderboard could not be loaded.", Empty = "No scores yet.";
    public static readonly Rgba RowBack = new(40, 46, 82), OwnRowBack = new(70, 62, 120);
    public static readonly Rgba TabOn = new(90, 110, 190), TabOff = new(44, 50, 90);

    /// <summary>The boards in tab order.</summary>
    public static readonly IReadOnlyList<string> Boards = [GPGSIds.leaderboard_best_stage, GPGSIds.leaderboard_ball_collecter];

    public readonly List<BoardRow> rows = new();
    public readonly List<UiImage> tabs = new();
    public UiLabel? boardName;
    public UiLabel? status;
    public UiLabel? you;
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
        if (status is not null) status.Text = Loading;
        if (you is not null) you.Text = "";
        foreach (var row in rows) row.Root.SetActive(false);
        Scene.Services.Games.LoadScores(Boards[_selected], Top, scores =>
        {
            if (load == _loads && IsOpen && !Object.IsDestroyed) Fill(scores);
        });
    }

    void Fill(BoardScores? scores)
    {
        if (scores is null)
        {
            if (status is not null) status.Text = CannotLoad;
            return;
        }
        if (boardName is not null) boardName.Text = scores.Name;
        if (status is not null) status.Text = scores.Top.Count == 0 ? Empty : "";
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (i >= scores.Top.Count) { row.Root.SetActive(false); continue; }
            var e = scores.Top[i];
            row.Root.SetActive(true);
            row.Rank.Text = "#" + e.Rank.ToString(CultureInfo.InvariantCulture);
            row.Name.Text = e.PlayerName;
            row.Score.Text = e.Score.ToString("N0", CultureInfo.InvariantCulture);
            row.Back.Color = e.IsYou ? OwnRowBack : RowBack;
        }
        if (you is not null)
            you.Text = scores.You is { } own
                ? $"You:  #{own.Rank.ToString(CultureInfo.InvariantCulture)}  {own.PlayerName}  {own.Score.ToString("N0", CultureInfo.InvariantCulture)}"
                : "You have no score on this board yet.";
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
