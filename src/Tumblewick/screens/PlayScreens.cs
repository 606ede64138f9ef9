/*
 * Carries what happens in play to the screens: popups, labels and tutorial through UIManager,
 * sounds through SoundManager, the backdrop through bg_effect. Each instance is looked up anew at
 * every call and nothing is kept here. While one is absent, its commands do nothing and the
 * properties give null.
 */
using Tumblewick.Platform.Scene;
using Tumblewick.Play;

namespace Tumblewick.Screens;

/// <summary>The screens' answer to play: each call passes on to the part of the screen, the sound or the backdrop it concerns.</summary>
public sealed class PlayScreens : IPlayScreens
{
    /// <summary>
    /// Null means there is no UIManager, which differs from Popup.None.
    /// </summary>
    public Popup? OpenPopup => UIManager.Instance?.is_popup;

    public void StageCleared() => UIManager.Instance?.next_stage_UI();

    public void OutOfBalls() => UIManager.Instance?.gameover();

    public void ShowBalls() => UIManager.Instance?.refresh_coin_txt();

    public void FlashBalls()
    {
        var ui = UIManager.Instance;
        ui?.refresh_coin_txt();
        ui?.clolorChage_coin_txt();
    }

    public SceneObject? BallCounter => UIManager.Instance?.count_coin?.Object;

    public void ShowStage(int stage, int best) => UIManager.Instance?.Labels.Show(stage, best);

    public void ShowTutorial() => UIManager.Instance?.OpenTutorial();

    /// <summary>
    /// Only activates the ending object; unlike Popups.ending, it sets no popup code and starts no
    /// opening animation.
    /// </summary>
    public void ShowEnding() => UIManager.Instance?.obj_ending_popup?.SetActive(true);

    public void Sound(PlaySound sound)
    {
        var sounds = SoundManager.Instance;
        // A value without a case here plays nothing, so a new PlaySound needs its own line.
        switch (sound)
        {
            case PlaySound.Click: sounds?.playSound_click(); break;
            case PlaySound.Success: sounds?.playSound_success(); break;
            case PlaySound.Minus: sounds?.playSound_minus(); break;
            case PlaySound.Plus: sounds?.playSound_plus(); break;
            case PlaySound.Key: sounds?.playSound_key(); break;
        }
    }

    public void LaunchFlare() => bg_effect.Instance?.bg_light_up();

    public void NewBackdropColour() => bg_effect.Instance?.Change_bg_color();
}
