using Tumblewick.Play;

namespace Tumblewick.Services.Games;

/// <summary>Between the live counters and the cloud save's record.</summary>
public static class CloudProgress
{
    /// <summary>The progress as it stands now.</summary>
    public static CloudData FromGame()
    {
        var gm = GameManager.Instance;
        var stages = StageManager.Instance;
        return new CloudData
        {
            life = gm?.life ?? 0,
            gain = gm?.gain ?? 0,
            death = gm?.death ?? 0,
            beststagenum = stages?.beststagenum ?? 1,
            stagenum = stages?.stagenum ?? 1,
        };
    }

    /// <summary>
    /// Replaces the progress with a loaded record: the counters and stage numbers, their keys,
    /// and the stage itself, built afresh; the settings close and play resumes there. With no
    /// ball in the record, the game-over popup opens as it would at start.
    /// </summary>
    public static void Apply(CloudData data)
    {
        var gm = GameManager.Instance;
        var stages = StageManager.Instance;
        if (gm is null || stages is null) return;
        SCR_GPGS.Instance?.screens?.CloseEveryPopup();
        gm.life = data.life;
        gm.gain = data.gain;
        gm.death = data.death;
        stages.stagenum = data.stagenum;
        stages.beststagenum = data.beststagenum;
        SCR_CloudManager.Instance?.Local_Save();

        gm.is_success = false;
        gm.f_Clean_success_effect();
        stages.DestroyDungeon();
        stages.MakeStage_tmp();
        gm.load_trigger();
        gm.load_gimmick();
        stages.WriteLabels();
        gm.screens?.ShowBalls();
        if (gm.life <= 0) gm.screens?.OutOfBalls();
    }
}
