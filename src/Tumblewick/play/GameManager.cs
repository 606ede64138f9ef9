using System.Numerics;
using Tumblewick.Platform.Physics;
using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Templates;
using Tumblewick.Services.Games;

namespace Tumblewick.Play;

/// <summary>
/// The state of play: balls in hand, balls lost this run, balls gained, the current stage's
/// object lists, the stage-cleared flag and the global switch. Turns a lost ball into the loss
/// sequence and every reward into balls.
/// </summary>
public sealed class GameManager : Singleton<GameManager>
{
    public int life = 1;
    public int death;
    public int gain;
    public int switch_all = 1;
    public bool is_success;
    public Template? dead_effect;
    public readonly List<SceneObject> _lst_Pool = new();
    public readonly List<SceneObject> _lst_Trigger = new();
    public readonly List<SceneObject> _lst_Gimmick = new();
    public Template? plusball;
    public SceneObject? parentPlusball;
    public SceneObject? effect_success;
    public SceneObject? MainCamera;
    /// <summary>The screens, sound and backdrop over the stage, as play reaches them; given by the scene's setup.</summary>
    public IPlayScreens? screens;

    /// <summary>Balls lost in a run at which an achievement is earned, by name.</summary>
    public static readonly IReadOnlyList<(int From, int To, string Name)> LossAchievements = new[]
    {
        (10, 99, "death1"), (100, 999, "death2"), (1000, 9999, "death3"), (10000, 99999, "death4"),
    };

    Platform.Prefs.PrefStore Prefs => Scene.Prefs;

    /// <summary>Start of play, once per run: the stage numbers, the stage, its lists and the balls.</summary>
    protected internal override void Start()
    {
        if (!IsTheInstance) return;
        var stages = StageManager.Instance!;
        stages.load_stagenum();
        stages.MakeStage_tmp();
        load_trigger();
        load_life();
        load_gimmick();
        stages.WriteLabels();
        Scene.Log.Info("setdone");
    }

    public void load_life()
    {
        if (Prefs.HasKey("life"))
        {
            int stored = Prefs.GetInt("life");
            life = StoredCounts.InRange(Scene.Log, "life", stored, 0, StoredCounts.MaxCount, quietFrom: 0);
            if (life != stored) Prefs.SetInt("life", life);
        }
        else
        {
            life = 1;
            Prefs.SetInt("life", 1);
        }
        screens?.ShowBalls();
        if (life <= 0) screens?.OutOfBalls();
    }

    // ---- stage lists ----

    public void load_trigger() => CollectFromPool(_lst_Trigger, "CANT_LOAD_TRIGGER", o => o.Tag == "trigger");

    public void load_gimmick() => CollectFromPool(_lst_Gimmick, "CANT_LOAD_GIMMICK", IsResettable);

    public static bool IsResettable(SceneObject o) => o.Tag is "mirror" or "idle";

    void CollectFromPool(List<SceneObject> into, string warning, Func<SceneObject, bool> wanted)
    {
        if (_lst_Pool.Count == 0 || !_lst_Pool[0].Alive())
        {
            Scene.Log.Warn(warning);
            return;
        }
        foreach (var o in _lst_Pool)
            if (wanted(o)) into.Add(o);
    }

    /// <summary>Puts every resettable object back where the stage started it; they come back to life with the ball.</summary>
    public void f_gimmick_reset()
    {
        var starts = StageManager.Instance!._lst_Gimmick_SETPOS;
        for (int i = 0; i < _lst_Gimmick.Count; i++)
        {
            var o = _lst_Gimmick[i];
            o.SetActive(false);
            PutBack(o, i < starts.Count ? starts[i] : o.WorldPosition);
            if (o.Get<Body2D>() is null)
            {
                // a breakable block: whole again
                o.Child(0)?.SetActive(false);
                if (o.Get<EdgeCollider>() is { } edge) edge.Enabled = true;
                if (o.Get<Platform.Draw.ShapeRenderer>() is { } look) look.Enabled = true;
            }
        }
        Scene.Log.Info("GIMMICK RESET DONE");
    }

    // ---- losing a ball ----

    /// <summary>The loss sequence, once for every body that reaches the bottom frame.</summary>
    public void f_life_minus()
    {
        if (Replays.ReplayPlayer.Instance is { Playing: true })
        {
            // a ball lost in a replay goes back as in play, and costs nothing
            playdeadeffect();
            f_ball_reset();
            return;
        }
        death -= 1;
        if (LossAchievementFor(-death) is { } name)
        {
            SCR_GPGS.Instance?.unlockachievement_single(name);
            Prefs.SetString(name, name);
        }
        if (screens is { OpenPopup: Popup.None } ui)
        {
            if (life < 2)
            {
                life = 0;
                ui.ShowBalls();
                Prefs.SetInt("life", life);
                ui.Sound(PlaySound.Minus);
                ui.OutOfBalls();
            }
            else
            {
                life -= 1;
                ui.ShowBalls();
                Prefs.SetInt("life", life);
                ui.Sound(PlaySound.Minus);
                playdeadeffect();
                f_ball_reset();
            }
        }
    }

    public static string? LossAchievementFor(int lost)
    {
        foreach (var (from, to, name) in LossAchievements)
            if (lost >= from && lost <= to) return name;
        return null;
    }

    public void playdeadeffect()
    {
        if (dead_effect is not null && _lst_Pool.Count > 0 && _lst_Pool[0].Alive())
        {
            var fx = Scene.Instantiate(dead_effect, _lst_Pool[0].WorldPosition, Vector3.Zero);
            fx.Name = "dead_effect";
        }
        Invoke(f_Clean_dead_effect, 2f);
        CameraShake();
    }

    public void CameraShake()
    {
        if (MainCamera.Alive()) Scene.Tweens.ShakePosition(MainCamera!, new Vector3(0.2f, 0.2f, 0), 0.5f);
    }

    public void f_Clean_dead_effect()
    {
        foreach (var fx in Scene.FindByTag("effect", activeOnly: false).ToList()) Scene.Destroy(fx);
    }

    /// <summary>The ball back at its start, the resettable objects too; all live again 0.5 s later.</summary>
    public void f_ball_reset()
    {
        if (_lst_Pool.Count == 0 || !_lst_Pool[0].Alive()) return;
        PutBack(_lst_Pool[0], StageManager.Instance!.ball_pos_set);
        if (_lst_Gimmick.Count > 0) f_gimmick_reset();
        Invoke(ball_ready_1s, 0.5f);
    }

    /// <summary>
    /// Moves an object back to a start. A body stops first and is moved with its rotation locked,
    /// which stops its spin too; it is free again afterwards.
    /// </summary>
    static void PutBack(SceneObject o, Vector3 start)
    {
        if (o.Get<Body2D>() is not { } body)
        {
            o.WorldPosition = start;
            return;
        }
        body.Velocity = Vector2.Zero;
        body.RotationLocked = true;
        o.WorldPosition = start;
        body.RotationLocked = false;
    }

    public void ball_ready_1s()
    {
        if (_lst_Pool.Count > 0 && _lst_Pool[0].Alive()) _lst_Pool[0].SetActive(true);
        foreach (var g in _lst_Gimmick)
            if (g.Alive()) g.SetActive(true);
    }

    // ---- gaining balls ----

    /// <summary>One ball, one plus-ball marker, the stored total, the sound.</summary>
    public void f_life_plus()
    {
        life += 1;
        if (plusball is not null)
        {
            var marker = Scene.Instantiate(plusball, plusball.Root.Position, plusball.Root.Euler);
            if (parentPlusball.Alive()) marker.SetParent(parentPlusball, keepWorldPosition: true);
        }
        Prefs.SetInt("life", life);
        checkGain(1);
        screens?.Sound(PlaySound.Plus);
        // Under a popup the marker flies unseen, and not at all while the game is paused: the
        // counter shows the new count at once there, and the marker's arrival changes nothing.
        if (screens is { OpenPopup: not null and not Popup.None } || Scene.Clock.TimeScale == 0) screens?.FlashBalls();
    }

    public void f_life_plus_rnd()
    {
        int r = Scene.Random.Next(1, 11);
        int balls = r <= 4 ? 1 : r <= 8 ? 2 : 3;
        life += balls - 1;
        f_life_plus();
        SaveLife();
    }

    public void f_life_plus_multi(int i)
    {
        if (i < 1) return;
        life += i - 1;
        checkGain(i - 1);
        f_life_plus();
    }

    public void f_life_plus_sponsor()
    {
        int balls = screens?.OpenPopup == Popup.StageSuccess ? 3 : 4;
        life += balls - 1;
        checkGain(balls - 1);
        f_life_plus();
        SaveLife();
    }

    public void f_life_plus_ads()
    {
        var popup = screens?.OpenPopup ?? Popup.None;
        if (popup == Popup.StageSuccess)
        {
            life += 4;
            checkGain(4);
            f_life_plus();
        }
        else if (popup == Popup.GameOver)
        {
            life += 4;
            f_life_plus();
            f_ball_reset();
        }
        SaveLife();
    }

    void SaveLife()
    {
        Prefs.SetInt("life", life);
    }

    public void checkGain(int count)
    {
        gain = count + (Prefs.HasKey("gain") ? StoredCounts.InRange(Scene.Log, "gain", Prefs.GetInt("gain"), 0, StoredCounts.MaxCount, quietFrom: 0) : 0);
        Prefs.SetInt("gain", gain);
        if (SCR_GPGS.Instance is { isLogin: true } gpgs) gpgs.postleaderboard_ballCollector();
    }

    public void f_Clean_success_effect()
    {
        if (effect_success.Alive()) Scene.Destroy(effect_success);
        effect_success = null;
        screens?.NewBackdropColour();
    }
}
