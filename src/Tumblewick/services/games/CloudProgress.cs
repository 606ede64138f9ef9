using Tumblewick.Play;
using Tumblewick.Screens;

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
        var ui = UIManager.Instance;
        if (gm is null || stages is null) return;
        ui?.close_popup_setting();
        ui?.close_popup_result_success();
        ui?.close_popup_result_fail();
        ui?.obj_ending_popup?.SetActive(false);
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
        ui?.refresh_coin_txt();
        if (gm.life <= 0) ui?.gameover();
    }
}
