using Tumblewick.Platform.Scene;
using Tumblewick.Services.Outreach;
using Tumblewick.Platform.Ui;

namespace Tumblewick.Screens;

/// <summary>
/// A video button of the result popups: faded while no video is ready, full once one is. It
/// can be pressed either way; with nothing ready the press loads one, and with no network it
/// shows the network notice.
/// </summary>
public sealed class VideoButton : Component
{
    bool? _shownReady;

    protected internal override void OnEnable() => Refresh();

    protected internal override void Update() => Refresh();

    void Refresh()
    {
        bool ready = SCR_Admob.Instance?.IsRewardVideoLoaded == true;
        if (_shownReady == ready) return;
        _shownReady = ready;
        ButtonLook.Fade(Object, !ready);
    }
}
