using Tumblewick.Platform.Scene;
using Tumblewick.Play;
using Tumblewick.Services.Games;
using Tumblewick.Services.Outreach;

namespace Tumblewick.Screens;

/// <summary>
/// The moves from one stage to the next or back, as the popups' buttons make them: the old stage
/// torn down and the next built, the pacing of interstitials, the rate request on reaching stage
/// 20 and the achievements for the stages reached going forward.
/// </summary>
public sealed class StageMoves : Component
{
    /// <summary>Stage changes since the last interstitial.</summary>
    public int checkOKCount;

    Popups Popups => Object.Get<Popups>()!;

    bool InterstitialDue(StageManager stages) =>
        stages.stagenum >= 10 && checkOKCount >= 3 && Scene.Services.Device.NetworkReachable;

    public void go_next_btn()
    {
        var stages = StageManager.Instance!;
        var gm = GameManager.Instance!;
        if (InterstitialDue(stages))
        {
            SCR_Admob.Instance?.ShowInterstitialAd();
            checkOKCount -= 1;
        }
        Popups.close_popup_result_success();
        gm.is_success = false;
        gm.f_Clean_success_effect();
        // from the test stage, the next stage is the one the player left for it
        stages.stagenum = stages.OnTestStage ? stages.stageBeforeTest : stages.stagenum + 1;
        Rebuild(stages, gm);
        if (stages.stagenum == 20 && !Scene.Prefs.HasKey(RateRequest.RateKey)) Object.Get<RateRequest>()?.checkRateDone();
        checkOKCount += 1;
        if (SCR_GPGS.Instance is { isLogin: true } gpgs && StageManager.StageAchievementFor(stages.stagenum) is { } name)
            gpgs.unlockachievement_single(name);
    }

    /// <summary>
    /// Back into the stage from the game-over popup once balls are in hand again (bonus balls
    /// add balls but leave the popup standing): the popup closes and the ball is put back.
    /// </summary>
    public void PlayOn()
    {
        if (Popups.is_popup != Popup.GameOver || GameManager.Instance is not { life: > 0 } gm) return;
        Popups.close_popup_result_fail();
        gm.f_ball_reset();
    }

    public void go_prev_btn()
    {
        var stages = StageManager.Instance!;
        var gm = GameManager.Instance!;
        if (InterstitialDue(stages))
        {
            SCR_Admob.Instance?.ShowInterstitialAd();
            checkOKCount = 0;
        }
        Popups.close_popup_result_fail();
        gm.is_success = false;
        gm.f_Clean_success_effect();
        if (stages.OnTestStage) stages.stagenum = stages.stageBeforeTest;
        else if (stages.stagenum > 1) stages.stagenum -= 1;
        Rebuild(stages, gm);
        checkOKCount += 1;
    }

    /// <summary>From the settings: close them and play the authors' test stage.</summary>
    public void play_test_stage()
    {
        Popups.close_popup_setting();
        StageManager.Instance?.load_testStage();
    }

    /// <summary>From the ending: back to the last stage, to play it again.</summary>
    public void ending_back()
    {
        Popups.ControllPopup_OFF(Popups.obj_ending_popup);
        go_prev_btn();
    }

    static void Rebuild(StageManager stages, GameManager gm)
    {
        stages.DestroyDungeon();
        stages.MakeStage_tmp();
        gm.load_trigger();
        gm.load_gimmick();
    }
}
