using System.Globalization;
using Tumblewick.Platform.Input;
using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Time;
using Tumblewick.Platform.Ui;

namespace Tumblewick.Screens;

/// <summary>
/// A development aid in a corner of the screen: the frame rate now and the worst of the last few
/// seconds, measured from the real length of every frame the game runs. F3 shows and hides it.
/// It measures all the time, so it has the last seconds to show as soon as it is turned on; its
/// text is rewritten only a few times a second, so it costs nothing per frame.
/// </summary>
public sealed class FrameRateOverlay : Component
{
    public const float NowWindow = 0.5f, WorstWindow = 5f, RewriteEvery = 0.25f;

    public UiLabel? label;
    public SceneObject? panel;
    readonly FrameRateMeter _meter = new();
    float _sinceRewrite;

    public bool Visible { get; private set; }

    public FrameRateMeter Meter => _meter;

    public void Show(bool visible)
    {
        Visible = visible;
        panel?.SetActive(visible);
        if (visible) Rewrite();
    }

    /// <summary>Turns the overlay on in a scene that has one (the --fps option).</summary>
    public static void ShowIn(GameScene scene)
    {
        foreach (var o in scene.AllObjects())
            if (o.Get<FrameRateOverlay>() is { } overlay) overlay.Show(true);
    }

    protected internal override void OnInput(InputFrame input)
    {
        foreach (var edge in input.Keys)
            if (edge is { Key: Key.F3, Down: true }) Show(!Visible);
    }

    protected internal override void Update()
    {
        float dt = Scene.Clock.RealDeltaTime;
        _meter.Add(dt);
        _sinceRewrite += dt;
        if (_sinceRewrite < RewriteEvery) return;
        _sinceRewrite = 0;
        if (Visible) Rewrite();
    }

    void Rewrite()
    {
        if (label is null) return;
        label.Text = string.Create(CultureInfo.InvariantCulture,
            $"{_meter.Average(NowWindow):0} fps   worst {_meter.Worst(WorstWindow):0}");
    }
}
