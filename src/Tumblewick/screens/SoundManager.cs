using Tumblewick.Platform.Audio;
using Tumblewick.Platform.Prefs;
using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Ui;

namespace Tumblewick.Screens;

/// <summary>
/// The background music, the five sound effects and the player's two switches for them, kept
/// in the preferences. Switches are 1 (on) and -1 (off), flipped by negation; a switch's button
/// is drawn at full alpha while on and at half alpha while off. Effects play only while the
/// effects switch is on. An advert silences the music and hands it back here when it closes.
/// </summary>
public sealed class SoundManager : Singleton<SoundManager>
{
    /// <summary>The music's clip; it and the effects' clips below name the files of Content/sounds.</summary>
    public const string MusicClip = "bgm";

    const string MusicKey = "bgm_ison";
    const string EffectsKey = "se_ison";

    public MusicPlayer? bgm;
    public int bgm_ison = 1;
    public SceneObject? bgm_btn;
    public int se_ison = 1;
    public SceneObject? se_btn;
    public string snd_click = "click";
    public string snd_plus = "plus";
    public string snd_minus = "minus";
    public string snd_success = "success";
    public string snd_key = "key";

    /// <summary>True while the music is stopped for an advert and was playing when it was stopped.</summary>
    public bool bgm_paused { get; private set; }

    PrefStore Prefs => Scene.Prefs;

    protected override void OnSingletonAwake() => bgm ??= new MusicPlayer(Scene.Services.Audio, MusicClip);

    protected internal override void Start()
    {
        if (!IsTheInstance) return;
        bgm_controller();
        se_ison = Checked(Prefs.GetInt(EffectsKey, 0), EffectsKey);
        se_controller();
    }

    // ---- music ----

    /// <summary>Applies the music switch: the music starts from its beginning while on, stops while off.</summary>
    public void bgm_controller()
    {
        if (Prefs.HasKey(MusicKey)) bgm_ison = Checked(Prefs.GetInt(MusicKey), MusicKey);
        else
        {
            bgm_ison = 1;
            Prefs.SetInt(MusicKey, 1);
        }
        if (bgm_ison == 1) bgm?.Play();
        else bgm?.Stop();
        ShowSwitch(bgm_btn, bgm_ison);
        Prefs.SetInt(MusicKey, bgm_ison);
    }

    public void bgm_switch()
    {
        bgm_ison = -bgm_ison;
        Prefs.SetInt(MusicKey, bgm_ison);
        bgm_controller();
    }

    /// <summary>An advert takes the screen: the music stops, and whether it was playing is kept.</summary>
    public void bgm_pause()
    {
        if (bgm?.IsPlaying == true) bgm_paused = true;
        bgm?.Stop();
    }

    /// <summary>The advert has closed: the music comes back from its beginning if the player's switch is on.</summary>
    public void bgm_restore()
    {
        bgm_paused = false;
        bgm_controller();
    }

    // ---- effects ----

    /// <summary>Applies the effects switch; a missing or zero stored switch is made on.</summary>
    public void se_controller()
    {
        if (Prefs.GetInt(EffectsKey, 0) == 0)
        {
            se_ison = 1;
            Prefs.SetInt(EffectsKey, 1);
        }
        ShowSwitch(se_btn, se_ison);
        Prefs.SetInt(EffectsKey, se_ison);
    }

    public void se_switch()
    {
        se_ison = -se_ison;
        se_controller();
        Prefs.SetInt(EffectsKey, se_ison);
    }

    public void playSound_click() => PlayEffect(snd_click);
    public void playSound_success() => PlayEffect(snd_success);
    public void playSound_plus() => PlayEffect(snd_plus);
    public void playSound_minus() => PlayEffect(snd_minus);
    public void playSound_key() => PlayEffect(snd_key);

    void PlayEffect(string clip)
    {
        if (se_ison == 1) Scene.Services.Audio.Play(clip);
    }

    // ---- helpers ----

    /// <summary>
    /// A stored switch is 1 or -1 (0 also stands for a missing effects switch). Anything else,
    /// from a hand-edited file, counts as off and is kept as -1, so the next flip turns it on
    /// rather than leaving the player with a button that does nothing.
    /// </summary>
    int Checked(int stored, string key)
    {
        if (stored is 1 or -1 || (stored == 0 && key == EffectsKey)) return stored;
        string held = Prefs.Ints.ContainsKey(key) ? stored.ToString() : $"\"{Prefs.GetString(key)}\"";
        Scene.Log.Warn($"sound: stored \"{key}\" is {held}, neither 1 nor -1; taken as off");
        return -1;
    }

    static void ShowSwitch(SceneObject? button, int ison) => ButtonLook.ShowSwitch(button, ison);
}
