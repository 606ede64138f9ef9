using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Ui;
using Tumblewick.Play;
using Tumblewick.Services.Retention;

namespace Tumblewick.Screens;

/// <summary>The offline gift's button: faint with the minutes still to wait, then bright with "+ 5" until pressed.</summary>
public sealed class GiftButton : Component
{
    /// <summary>The gift label once the gift is ready.</summary>
    public const string OfflineRewardReady = "● + 5";
    /// <summary>The gift button's tint: white, so its picture keeps its colours, opaque when ready and faint while waiting.</summary>
    public const byte OfflineRewardOnAlpha = 255, OfflineRewardOffAlpha = 25;

    public SceneObject? OfflineReward_btn, OfflineReward_lastTime;
    public OfflineReward? scr_offlineReward;

    public void OfflineRewardON()
    {
        SetOfflineRewardButton(OfflineRewardOnAlpha, pressable: true);
        SetOfflineRewardLabel(OfflineRewardReady);
    }

    public void OfflineRewardOFF() => SetOfflineRewardButton(OfflineRewardOffAlpha, pressable: false);

    /// <summary>The minutes still to wait, as "30m"; nothing at 0 or less.</summary>
    public void OfflineRewardTimeRefresh(int t) =>
        SetOfflineRewardLabel(t <= 0 ? "" : t < MinutesLeft.Length ? MinutesLeft[t] : t + "m");

    // The countdown's labels, made once: the gift ticks every second of play.
    static readonly string[] MinutesLeft =
        Enumerable.Range(0, OfflineReward.CountdownMinutes + 1).Select(m => m + "m").ToArray();

    /// <summary>The gift button: five balls, and the wait starts again (the label shows 30m at once).</summary>
    public void OfflineRewardGet()
    {
        // only while on: a second press in the same frame, or a binding, gives nothing
        if (OfflineReward_btn?.Get<UiButton>() is { Interactable: false }) return;
        OfflineRewardOFF();
        Scene.Prefs.DeleteKey(OfflineReward.Key);
        GameManager.Instance?.f_life_plus_multi(OfflineReward.Gift);
        scr_offlineReward?.setTimestamp();
    }

    void SetOfflineRewardButton(byte alpha, bool pressable)
    {
        ButtonLook.SetImageAlpha(OfflineReward_btn, alpha);
        if (OfflineReward_btn?.Get<UiButton>() is { } button) button.Interactable = pressable;
    }

    void SetOfflineRewardLabel(string text)
    {
        if (OfflineReward_lastTime?.Get<UiLabel>() is { } label) label.Text = text;
    }
}
