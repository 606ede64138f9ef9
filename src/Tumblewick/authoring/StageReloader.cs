using System.Numerics;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Ui;
using Tumblewick.Play;
using Tumblewick.Screens;

namespace Tumblewick.Authoring;

/// <summary>
/// For authors playing their own stage folder: when the file of the stage being played is saved,
/// the stage is built again from it. A file that does not load leaves the stage empty, says why
/// in the log and on screen, and the next good save loads.
/// </summary>
public sealed class StageReloader : Component
{
    public const double PollSeconds = 0.4;
    const int LineLength = 46;
    const int MaxLines = 4;

    readonly List<UiLabel> _lines = new();
    int _watchedStage = int.MinValue;
    (DateTime When, long Length) _stamp;
    double _nextPoll;

    protected internal override void Awake()
    {
        var canvas = Scene.Find("Canvas");
        if (canvas is null) return;
        for (int i = 0; i < MaxLines; i++)
        {
            var o = Scene.CreateObject("stage_reload_error_" + (i + 1), canvas);
            o.LocalPosition = new Vector3(0, 250 + 46 * i, 0);
            o.Add(new UiRect { Size = new Vector2(1000, 46), Anchor = new Vector2(0.5f, 0) });
            _lines.Add(o.Add(new UiLabel { Size = 34, Color = new Rgba(255, 120, 120) }));
            o.SetActive(false);
        }
    }

    string FileOf(int stage) => Scene.Templates.FileFor(StageManager.TemplatePrefix + stage);

    static (DateTime, long) Stamp(string file)
    {
        try
        {
            var info = new FileInfo(file);
            return info.Exists ? (info.LastWriteTimeUtc, info.Length) : (DateTime.MinValue, -1);
        }
        catch (IOException) { return (DateTime.MinValue, -1); }
    }

    protected internal override void Update()
    {
        if (Scene.Clock.RealTime < _nextPoll || StageManager.Instance is not { } stages) return;
        _nextPoll = Scene.Clock.RealTime + PollSeconds;
        var file = FileOf(stages.stagenum);
        var stamp = Stamp(file);
        if (stages.stagenum != _watchedStage)
        {
            // a new stage is being played: watch its file from here on
            _watchedStage = stages.stagenum;
            _stamp = stamp;
            ShowFailure(Scene.Templates.FailureOf(StageManager.TemplatePrefix + stages.stagenum));
            return;
        }
        if (stamp == _stamp) return;
        _stamp = stamp;
        Reload(stages);
    }

    /// <summary>Builds the stage being played again from its file as it is now.</summary>
    public void Reload(StageManager stages)
    {
        var path = StageManager.TemplatePrefix + stages.stagenum;
        var gm = GameManager.Instance!;
        var ui = UIManager.Instance;
        if (ui is { is_popup: Popup.StageSuccess }) ui.close_popup_result_success();
        if (ui is { is_popup: Popup.GameOver } && gm.life > 0) ui.close_popup_result_fail();
        gm.is_success = false;
        gm.f_Clean_success_effect();
        Scene.Templates.Forget(path);
        stages.DestroyDungeon();
        stages.MakeStage_tmp();
        gm.load_trigger();
        gm.load_gimmick();
        var failure = Scene.Templates.FailureOf(path);
        if (failure is null) Scene.Log.Notice($"stage file reloaded: {FileOf(stages.stagenum)}");
        else Scene.Log.Warn($"stage file not loaded, the stage stays empty until the next good save: {failure}");
        ShowFailure(failure);
    }

    void ShowFailure(string? failure)
    {
        var words = (failure ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var lines = new List<string>();
        foreach (var word in words)
        {
            if (lines.Count > 0 && lines[^1].Length + 1 + word.Length <= LineLength) lines[^1] += " " + word;
            else lines.Add(word.Length > LineLength ? word[..(LineLength - 1)] + "…" : word);
        }
        for (int i = 0; i < _lines.Count; i++)
        {
            bool shown = i < lines.Count;
            _lines[i].Text = !shown ? "" : i == _lines.Count - 1 && lines.Count > _lines.Count ? lines[i] + " …" : lines[i];
            _lines[i].Object.SetActive(shown);
        }
    }
}
