using System.Numerics;
using Tumblewick.Platform.Scene;
using Tumblewick.Services.Games;

namespace Tumblewick.Play;

/// <summary>
/// Which stage the player is on, the best stage reached and where the game ends; builds a stage
/// from its template ("Stage/map_" and the number), registers its objects and tears it down.
/// </summary>
public sealed class StageManager : Singleton<StageManager>
{
    /// <summary>The stages whose reaching by the next-stage action earns an achievement, with its name.</summary>
    public static readonly IReadOnlyDictionary<int, string> StageAchievements = new Dictionary<int, string>
    {
        [2] = "welcome", [10] = "stage1", [30] = "stage2", [50] = "stage3", [100] = "stage4", [300] = "stage5", [500] = "stage6",
    };

    public static string? StageAchievementFor(int stage) => StageAchievements.GetValueOrDefault(stage);

    public const string TemplatePrefix = "Stage/map_";
    public const string CantReadStage = "## - cant read stage";

    public int stagenum = 1;
    public int beststagenum = 1;
    public int maxstagenum = 1;
    public Vector3 ball_pos_set;
    public SceneObject? stage_prepabs;
    public readonly List<Vector3> _lst_Gimmick_SETPOS = new();

    Platform.Prefs.PrefStore Prefs => Scene.Prefs;

    public void load_stagenum()
    {
        if (Prefs.HasKey("stagenum"))
        {
            // 0 is the test stage and reads as 1 quietly; see StoredCounts for the other rules
            stagenum = StoredCounts.InRange(Scene.Log, "stagenum", Prefs.GetInt("stagenum"), 1, StoredCounts.MaxCount, quietFrom: 0);
            int best = Prefs.HasKey("beststagenum") ? Prefs.GetInt("beststagenum") : 0;
            beststagenum = StoredCounts.InRange(Scene.Log, "beststagenum", best, 1, StoredCounts.MaxCount, quietFrom: 0);
        }
        else if (Prefs.HasKey("beststagenum"))
        {
            // a damaged store lost the stage number but not the best stage: go on from the best
            beststagenum = StoredCounts.InRange(Scene.Log, "beststagenum", Prefs.GetInt("beststagenum"), 1, StoredCounts.MaxCount, quietFrom: 0);
            stagenum = beststagenum;
            Scene.Log.Warn($"no stored \"stagenum\" beside a best stage of {beststagenum}; going on from stage {stagenum}");
            Prefs.SetInt("stagenum", stagenum);
        }
        else
        {
            stagenum = 1;
            beststagenum = 1;
            Prefs.SetInt("beststagenum", 1);
            Prefs.SetInt("stagenum", 1);
        }
        WriteLabels();
    }

    /// <summary>Builds stage <see cref="stagenum"/>: tutorial, ending, stored number, the copy, its lists, the best stage.</summary>
    public void MakeStage_tmp() => Build(stagenum, keep: true);

    /// <summary>
    /// Builds a stage to watch a replay on: the stage number, the stored numbers, the best stage
    /// and the labels stay the player's, and neither the tutorial nor the ending opens.
    /// </summary>
    public void BuildForWatching(int n) => Build(n, keep: false);

    void Build(int n, bool keep)
    {
        var screens = GameManager.Instance?.screens;
        if (keep)
        {
            if (n <= 3) screens?.ShowTutorial();
            if (n >= maxstagenum) screens?.ShowEnding();
            // the test stage is a visit: the stored stage stays the player's own, for the next start
            if (n != TestStage) Prefs.SetInt("stagenum", n);
        }

        endingPlace = n >= maxstagenum && !File.Exists(Scene.Templates.FileFor(TemplatePrefix + n));
        var template = Scene.Templates.Load(TemplatePrefix + n);
        if (template is null)
        {
            Scene.Log.Info(CantReadStage);
            if (endingPlace) WriteLabels();
            return;
        }
        var copy = Scene.Instantiate(template, template.Root.Position, template.Root.Euler);
        stage_prepabs = copy;
        if (keep) WriteLabels();

        var gm = GameManager.Instance!;
        for (int i = 0; i < copy.Children.Count; i++)
        {
            var child = copy.Children[i];
            gm._lst_Pool.Add(child);
            ball_pos_set = copy.Children[0].WorldPosition;
            if (GameManager.IsResettable(gm._lst_Pool[i])) _lst_Gimmick_SETPOS.Add(child.WorldPosition);
        }

        if (keep && n > beststagenum)
        {
            beststagenum = n;
            Prefs.SetInt("beststagenum", beststagenum);
            SCR_GPGS.Instance?.postleaderboard_bestStage();
            WriteLabels();
        }
    }

    /// <summary>
    /// Removes the stage at once, so the next build starts from nothing, and empties every list.
    /// The physics world is made anew with the scene's own bodies, so the next stage moves exactly
    /// as in a game just started, whatever was played before: a replay, the hint's timing and the
    /// solver's trials all count on that.
    /// </summary>
    public void DestroyDungeon()
    {
        bool hadStage = stage_prepabs is not null;
        Scene.DestroyImmediate(stage_prepabs);
        stage_prepabs = null;
        var gm = GameManager.Instance!;
        gm._lst_Pool.Clear();
        gm._lst_Trigger.Clear();
        gm._lst_Gimmick.Clear();
        _lst_Gimmick_SETPOS.Clear();
        ball_pos_set = Vector3.Zero;
        if (hadStage) Scene.Physics.Renew();
    }

    /// <summary>The authors' test stage, number 0.</summary>
    public const int TestStage = 0;

    /// <summary>The stage the player was on when the test stage was opened; where leaving it goes back to.</summary>
    public int stageBeforeTest { get; private set; } = 1;

    public bool OnTestStage => stagenum == TestStage;

    /// <summary>The authors' test stage, number 0. The player's place is kept, to come back to.</summary>
    public void load_testStage()
    {
        if (!OnTestStage) stageBeforeTest = stagenum;
        DestroyDungeon();
        stagenum = TestStage;
        MakeStage_tmp();
        var gm = GameManager.Instance!;
        gm.load_trigger();
        gm.load_life();
        gm.load_gimmick();
    }

    /// <summary>The stage label: caption, two spaces, number; the best label: "&lt; ", caption, two spaces, best, " &gt;".</summary>
    /// <remarks>
    /// The ending stands in the place of the stage after the last one, where there is no stage:
    /// there both labels name the last stage, the one the player actually finished.
    /// </remarks>
    public void WriteLabels() => GameManager.Instance?.screens?.ShowStage(Shown(stagenum), Shown(beststagenum));

    int Shown(int stage) => endingPlace && stage >= maxstagenum ? maxstagenum - 1 : stage;

    /// <summary>The stage built last is past the last stage and has no file: the ending stands there alone.</summary>
    bool endingPlace;
}
