using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Ui;

namespace Tumblewick.Screens;

/// <summary>
/// Fits the interface and the camera to the screen's shape, once, when the scene is set up, and
/// keeps the play area clear of the bars of the interface.
/// </summary>
public sealed class DeviceFit : Component
{
    public const float TallCameraSize = 5.95f, ShortCameraSize = 4.9f;

    /// <summary>The scaler of the interface canvas.</summary>
    public UiCanvas? _scaler;
    public UiLabel? version_txt_setting;
    /// <summary>The interface along the top and along the bottom of the screen, which play is kept clear of.</summary>
    public readonly List<SceneObject> topBar = new(), bottomBar = new();

    protected internal override void Awake() => FitScreen();

    /// <summary>
    /// A tall phone (height at least twice the width) gets the larger camera and an interface
    /// that follows the screen's width; any other screen the smaller camera and an interface that
    /// follows its height. Then the camera's view is placed so the play area stays clear of the
    /// bars of the interface. The screen stays awake and the game asks for 60 frames a second.
    /// The play speed is the intro's to set, when the start reaches it.
    /// </summary>
    void FitScreen()
    {
        var size = Scene.ScreenSize;
        int w = Math.Max(1, (int)size.X), h = (int)size.Y;
        Object.Get<AccountControls>()?.checkUI_OS_Login();
        Scene.Services.Display.RequestResolution(w, w * h / w, fullScreen: true);
        if (_scaler is not null) _scaler.Match = h / w >= 2 ? 0 : 1;
        if (version_txt_setting is not null) version_txt_setting.Text = "V " + Scene.Services.Device.AppVersion;
        setupCamera();
        KeepPlayClear();
        Scene.Services.Display.NeverSleep = true;
        Scene.Services.Display.TargetFrameRate = 60;
    }

    void setupCamera()
    {
        var size = Scene.ScreenSize;
        int r = (int)size.Y / Math.Max(1, (int)size.X);
        if (Scene.MainCamera is { } cam) cam.OrthographicSize = r == 2 ? TallCameraSize : ShortCameraSize;
    }

    /// <summary>Moves (and where it must, shrinks) the camera's view into the room the interface leaves.</summary>
    void KeepPlayClear()
    {
        if (Scene.MainCamera is not { } cam) return;
        var (top, bottom) = InterfaceBars();
        cam.Viewport = PlayAreaFit.Fit(Scene.ScreenSize, cam.OrthographicSize, top, bottom);
    }

    /// <summary>The lowest edge of the top bar and the highest edge of the bottom bar, in screen pixels.</summary>
    public (float Top, float Bottom) InterfaceBars()
    {
        float top = 0, bottom = Scene.ScreenSize.Y;
        foreach (var o in topBar)
        {
            var (centre, extent) = Scene.Ui.Bounds(o);
            top = MathF.Max(top, centre.Y + extent.Y / 2);
        }
        foreach (var o in bottomBar)
        {
            var (centre, extent) = Scene.Ui.Bounds(o);
            bottom = MathF.Min(bottom, centre.Y - extent.Y / 2);
        }
        return (top, bottom);
    }
}
