using System.Numerics;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Input;
using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Ui;

namespace Tumblewick.Platform.Ads.House;

/// <summary>
/// The screen the house adverts are drawn on, over everything else: the advertised game's
/// colours down the whole screen, its picture, name and tagline, a store button and a close
/// button. A video adds a countdown of real seconds with a bar that fills; the picture sways
/// while it runs. While a card is up it takes all the game's input, as an advert's own screen
/// does on a phone; the back key (Escape) closes it like its close button.
/// </summary>
public sealed class HouseAdScreen : Component, IAdScreen
{
    // set up with the card's objects by whoever builds the screen
    public SceneObject? topBar;
    /// <summary>Everything below the top bar, moved down by <see cref="interstitialShift"/> for a card with no video part.</summary>
    public SceneObject? content;
    public float interstitialShift = 130;
    /// <summary>The dark panel under the texts; without the video part it ends below the store button.</summary>
    public SceneObject? panel;
    public float panelInterstitialHeight = 550;
    public readonly List<UiImage> bands = new();
    public SceneObject? plate;
    public UiPicture? picture;
    public UiLabel? title, tagline;
    public SceneObject? videoPart;
    public SceneObject? countdownDisc;
    public UiLabel? countdown;
    public SceneObject? progress;
    public float progressWidth = 760;
    public SceneObject? waitLine, doneLine;

    HouseAdvert? _advert;
    Action? _watched, _closed;
    double _shownFor, _left;
    Vector3 _plateAt;
    float _topBarGap;
    (float Top, float Height)? _panelFull;

    /// <summary>The advert on screen now, if any.</summary>
    public HouseAdvert? Showing => _advert;

    public void ShowInterstitial(HouseAdvert advert, Action closed) => Open(advert, null, closed);

    public void ShowVideo(HouseAdvert advert, Action watched, Action closed) => Open(advert, watched, closed);

    void Open(HouseAdvert advert, Action? watched, Action closed)
    {
        if (_advert is not null) Close(); // one advert at a time: an earlier one ends first
        _advert = advert;
        _watched = watched;
        _closed = closed;
        _shownFor = 0;
        _left = watched is null ? 0 : advert.CountdownSeconds;
        if (picture is not null) picture.Picture = advert.Picture;
        if (title is not null) title.Text = advert.Name;
        if (tagline is not null) tagline.Text = advert.Tagline;
        bool video = watched is not null;
        videoPart?.SetActive(video);
        waitLine?.SetActive(video);
        doneLine?.SetActive(false);
        countdownDisc?.SetActive(video);
        Arrange(video);
        if (plate is not null) _plateAt = plate.LocalPosition;
        Object.SetActive(true);
        Scene.InputOwner = Object;
        PinTopBar();
        Animate();
    }

    /// <summary>The close button: the advert ends; a video closed before its end gives nothing.</summary>
    public void Close()
    {
        if (_advert is null) return;
        var closed = _closed;
        _advert = null;
        _watched = _closed = null;
        if (plate is not null) plate.LocalPosition = _plateAt;
        if (picture is not null) picture.Picture = null;
        Object.SetActive(false);
        if (Scene.InputOwner == Object) Scene.InputOwner = null;
        closed?.Invoke();
    }

    /// <summary>The store button: the advertised game's page, through the system's browser or store.</summary>
    public void OpenStore()
    {
        if (_advert is { } advert) Scene.Services.Shell.OpenAddress(advert.StoreUrl, Scene.Log);
    }

    protected internal override void OnInput(InputFrame input)
    {
        foreach (var edge in input.Keys)
            if (edge.Key == Key.Escape && edge.Down) { Close(); return; }
    }

    protected internal override void Update()
    {
        if (_advert is null) return;
        double dt = Scene.Clock.RealDeltaTime;
        _shownFor += dt;
        if (_watched is not null)
        {
            _left = Math.Max(0, _left - dt);
            if (_left <= 0)
            {
                var watched = _watched;
                _watched = null;
                waitLine?.SetActive(false);
                doneLine?.SetActive(true);
                countdownDisc?.SetActive(false);
                watched();
            }
        }
        Animate();
    }

    void Arrange(bool video)
    {
        if (content is not null) content.LocalPosition = new Vector3(0, video ? 0 : interstitialShift, 0);
        if (panel?.Get<UiRect>() is not { } rect) return;
        _panelFull ??= (panel.LocalPosition.Y - rect.Size.Y / 2, rect.Size.Y);
        var (top, full) = _panelFull.Value;
        float height = video ? full : panelInterstitialHeight;
        rect.Size = rect.Size with { Y = height };
        panel.LocalPosition = panel.LocalPosition with { Y = top + height / 2 };
    }

    /// <summary>The top bar (badge and close button) keeps its gap below the top edge, whatever the screen's shape.</summary>
    void PinTopBar()
    {
        if (topBar is null) return;
        if (_topBarGap == 0) _topBarGap = 960 + topBar.LocalPosition.Y;
        float scale = Scene.Ui.Place(Object).Scale;
        float halfHeight = scale > 0 ? Scene.ScreenSize.Y / 2 / scale : 960;
        topBar.LocalPosition = topBar.LocalPosition with { Y = -halfHeight + _topBarGap };
    }

    void Animate()
    {
        if (_advert is not { } advert) return;
        float t = (float)_shownFor;
        bool video = videoPart is { ActiveSelf: true };
        for (int i = 0; i < bands.Count; i++)
        {
            float f = bands.Count > 1 ? i / (float)(bands.Count - 1) : 0;
            // the video's colours roll slowly down the screen
            if (video) f = Math.Clamp(f + 0.18f * MathF.Sin(t * 1.7f - f * 5f), 0, 1);
            bands[i].Color = Mix(advert.Top, advert.Bottom, f, 0.8f);
        }
        if (plate is not null)
        {
            float bob = video ? 14 * MathF.Sin(t * MathF.Tau / 1.6f) : 6 * MathF.Sin(t * MathF.Tau / 3f);
            plate.LocalPosition = _plateAt + new Vector3(0, bob, 0);
            plate.LocalScale = new Vector3(video ? 1 + 0.035f * MathF.Sin(t * MathF.Tau / 0.8f) : 1);
        }
        if (!video) return;
        int whole = (int)Math.Ceiling(_left);
        if (countdown is not null) countdown.Text = whole.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (countdownDisc is not null)
        {
            // each new second swells the disc a little, then it settles
            float sinceTick = (float)(whole - _left);
            countdownDisc.LocalScale = new Vector3(1 + 0.18f * MathF.Exp(-sinceTick * 7));
        }
        if (progress?.Get<UiRect>() is { } bar)
        {
            float done = advert.CountdownSeconds > 0 ? (float)(1 - _left / advert.CountdownSeconds) : 1;
            bar.Size = bar.Size with { X = MathF.Max(1, progressWidth * done) };
            progress.LocalPosition = progress.LocalPosition with { X = -progressWidth / 2 + bar.Size.X / 2 };
        }
    }

    static Rgba Mix(Rgba a, Rgba b, float f, float light) => new(
        (byte)((a.R + (b.R - a.R) * f) * light), (byte)((a.G + (b.G - a.G) * f) * light), (byte)((a.B + (b.B - a.B) * f) * light));
}
