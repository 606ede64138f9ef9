using Tumblewick.Localisation;
using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Ui;
using Tumblewick.Play;
using Tumblewick.Play.Hints;
using Tumblewick.Play.Replays;

namespace Tumblewick.Screens;

/// <summary>
/// The screens of replays: the stage-clear popup's WATCH button (shown when the stage has a kept
/// replay), the banner while a replay plays, the notice that says why a code cannot be played,
/// and the way back afterwards: to the stage-clear popup after watching one's own clear, to the
/// player's own stage after a shared code.
/// </summary>
public sealed class ReplayWatch : Singleton<ReplayWatch>
{
    public SceneObject? watchButton, banner, notice;
    public UiLabel? noticeText;
    public LabelTexts? texts;

    /// <summary>Seconds of game time a notice stays up.</summary>
    public const float NoticeSeconds = 4f;
    /// <summary>Seconds of game time the clear of a shared replay stays on screen before play comes back.</summary>
    public const float ClearedSeconds = 1.5f;

    string? _pendingCode;
    Platform.Time.Routine? _hiding;
    bool _popupOpen;
    Replay? _forPopup;

    /// <summary>The text of the notice last shown, in the player's language, for the checks.</summary>
    public string? LastNotice { get; private set; }

    protected internal override void Start()
    {
        if (ReplayPlayer.Instance is { } player) player.Finished += OnFinished;
        if (ReplayRecorder.Instance is { } recorder) recorder.Kept += r => { if (_popupOpen) _forPopup = r; };
        banner?.SetActive(false);
        notice?.SetActive(false);
        watchButton?.SetActive(false);
    }

    /// <summary>A code to play as soon as play runs (the command line's --replay): after the intro and any gate.</summary>
    public void PlayWhenReady(string code) => _pendingCode = code;

    protected internal override void Update()
    {
        var ui = UIManager.Instance;
        bool open = ui is { is_popup: Popup.StageSuccess } && ui.obj_stage_popup is { ActiveSelf: true };
        if (open && !_popupOpen && StageManager.Instance is { } stages)
            _forPopup = ReplayRecorder.Instance?.LastKept is { } kept && kept.Stage == stages.stagenum ? kept : ReplayStore.Load(Scene.Services.DataFolder, stages.stagenum, Scene.Log);
        _popupOpen = open;
        bool show = open && _forPopup is not null && ReplayPlayer.Instance is not { Playing: true };
        if (watchButton is not null && watchButton.ActiveSelf != show) watchButton.SetActive(show);
        if (_pendingCode is { } code && ui is { is_popup: Popup.None } && GameManager.Instance is { _lst_Pool.Count: > 0 } && PlayRuns())
        {
            _pendingCode = null;
            PlayCode(code);
        }
    }

    /// <summary>Play has begun: the intro has run (past any gate) and its title is gone.</summary>
    static bool PlayRuns() => CheckTerm.Instance is not { } gate || (gate.IntroStarted && gate.intro is not { ActiveInHierarchy: true });

    /// <summary>The WATCH button: the clear just made, played again from the stage's start.</summary>
    public void Watch()
    {
        if (_forPopup is not { } replay || UIManager.Instance is not { } ui || GameManager.Instance is not { } gm) return;
        ui.close_popup_result_success();
        if (gm.effect_success.Alive()) Scene.Destroy(gm.effect_success);
        gm.effect_success = null;
        Start(replay);
    }

    /// <summary>Plays a code, or says on screen (and in the log) why it cannot.</summary>
    public bool PlayCode(string code)
    {
        var (replay, fault, why) = ReplayCode.Decode(code);
        string? problem = fault switch
        {
            ReplayCode.Fault.None => null,
            ReplayCode.Fault.Damaged => "replay_damaged",
            ReplayCode.Fault.NewerVersion => "replay_newer",
            _ => "replay_foreign",
        };
        if (replay is not null)
        {
            var file = Scene.Templates.FileFor(StageManager.TemplatePrefix + replay.Stage);
            if (replay.Stage >= Setup.GameSceneBuilder.MaxStage || !File.Exists(file))
                (problem, why) = ("replay_foreign", $"this game has no stage {replay.Stage}");
            else if (ReplayCode.SourceBits(StageBands.Fingerprint(File.ReadAllText(file))) != ReplayCode.SourceBits(replay.Source))
                (problem, why) = ("replay_other_version", $"it was played on another version of stage {replay.Stage}");
        }
        if (problem is not null)
        {
            Scene.Log.Warn($"the replay code \"{Shorten(code)}\" cannot be played: {why}");
            Notice(problem);
            return false;
        }
        Start(replay!);
        return true;
    }

    static string Shorten(string code) => code.Length <= 60 ? code : code[..60] + "...";

    void Start(Replay replay)
    {
        banner?.SetActive(true);
        notice?.SetActive(false);
        UIManager.Instance?.CloseTutorial();
        ReplayPlayer.Instance?.Play(replay);
    }

    void OnFinished(ReplayPlayer.End how)
    {
        banner?.SetActive(false);
        // the player went elsewhere (the test stage, say): play goes on there
        if (how == ReplayPlayer.End.StageChanged) return;
        var player = ReplayPlayer.Instance;
        bool own = player?.OwnStage == true;
        if (how == ReplayPlayer.End.NotCleared) Notice("replay_not_cleared");
        if (own)
        {
            // the clear opened the stage-clear popup again by itself; a stopped replay gets it back
            if (how != ReplayPlayer.End.Cleared) BackToOwnStage(cleared: true);
            return;
        }
        if (how == ReplayPlayer.End.Cleared) Invoke(() => BackToOwnStage(cleared: false), ClearedSeconds);
        else BackToOwnStage(cleared: false);
    }

    /// <summary>The player's own stage built again; after their own clear, with its popup.</summary>
    void BackToOwnStage(bool cleared)
    {
        if (StageManager.Instance is not { } stages || GameManager.Instance is not { } gm || UIManager.Instance is not { } ui) return;
        if (gm.effect_success.Alive()) Scene.Destroy(gm.effect_success);
        gm.effect_success = null;
        stages.DestroyDungeon();
        stages.MakeStage_tmp();
        gm.load_trigger();
        gm.load_gimmick();
        ui.CloseTutorial();
        gm.is_success = cleared;
        if (cleared) ui.next_stage_UI();
    }

    void Notice(string key)
    {
        if (noticeText is null || notice is null) return;
        var column = Languages.ColumnFor(LanguageManager.sl);
        LastNotice = texts?.Text(key, column) ?? key;
        noticeText.Text = LastNotice;
        noticeText.Language = column;
        notice.SetActive(true);
        StopRoutine(_hiding);
        _hiding = Invoke(HideNotice, NoticeSeconds);
    }

    void HideNotice() => notice?.SetActive(false);
}
