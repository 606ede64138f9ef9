/*
 * Covers the intro's title animation and the animator that drives it. Activating the intro object
 * enters the title state and sets play speed; deactivating it leaves the state, which stops the
 * clock and logs one line. The last test builds a small two-state animator by hand and records the
 * order of its enter and exit calls, including when a behaviour throws.
 */
using System.Numerics;
using Tumblewick.Platform.Anim;
using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Ui;
using Tumblewick.Setup;
using Tumblewick.Screens;

namespace Tumblewick.Tests;

public class IntroTests
{
    [Fact]
    public void The_intro_waits_hidden_and_play_starts_at_its_speed()
    {
        using var t = new TestGame(frames: 30);
        Assert.False(t.Game.Find("intro")!.ActiveSelf);
        Assert.Equal(UIManager.PlaySpeed, t.Scene.Clock.TimeScale);
        // That line is written on leaving the title state, so its absence shows the state was
        // never entered while the intro waited hidden.
        Assert.DoesNotContain("@@@", t.Log);
    }

    [Fact]
    public void Showing_the_intro_plays_the_title_at_play_speed_and_hiding_it_pauses_with_a_log_line()
    {
        using var t = new TestGame();
        var intro = t.Game.Find("intro")!;
        var animator = intro.Get<Animator>()!;
        // The letters are numbered from 1, one object for each character of the name.
        var letters = Enumerable.Range(1, IntroBuilder.Name.Length).Select(i => t.Game.Find("intro_letter" + i)!).ToList();
        // Taken before the intro is shown, since the animation moves the letters and these
        // positions are what it must bring them back to.
        var rest = letters.Select(l => l.LocalPosition).ToList();

        // Sets a different speed first, so the check below can pass only if showing the intro
        // changed it.
        t.Scene.Clock.TimeScale = 0.5f;
        t.Game.Do(() => intro.SetActive(true));
        t.Game.RunFrames(2);
        Assert.Equal("title", animator.CurrentState?.Name);
        Assert.Equal(UIManager.PlaySpeed, t.Scene.Clock.TimeScale);
        Assert.True(letters[^1].LocalPosition.Y < rest[^1].Y, "the last letter is still falling");

        // Three quarters in, the letters must stand exactly at rest and fully opaque. The last
        // quarter is the fade, and the two frames already run carry the clock just past the end.
        t.Game.RunFrames(t.SecondsToFrames(IntroTitle.Length * 0.75f));
        for (int i = 0; i < letters.Count; i++)
        {
            Assert.Equal(rest[i], letters[i].LocalPosition);
            Assert.Equal(Vector3.One, letters[i].LocalScale);
        }
        Assert.Equal(255, letters[0].Get<UiLabel>()!.Color.A);
        t.Game.RunFrames(t.SecondsToFrames(IntroTitle.Length * 0.25f));
        Assert.Equal(0, letters[0].Get<UiLabel>()!.Color.A); // faded out by the end

        t.Game.Do(() => intro.SetActive(false));
        Assert.Equal(0, t.Scene.Clock.TimeScale);
        Assert.Single(t.Log, "@@@");
        // Deactivation clears the state, which is why the next showing begins near time zero
        // instead of resuming.
        Assert.Null(animator.CurrentState);

        // shown again, it plays again from the start
        t.Game.Do(() => intro.SetActive(true));
        t.Game.RunFrames(2);
        Assert.Equal(UIManager.PlaySpeed, t.Scene.Clock.TimeScale);
        Assert.True(animator.CurrentState!.Value.Time < 0.1f);
    }

    sealed class Recorder(List<string> events, string name, bool fails = false) : StateMachineBehaviour
    {
        public override void OnStateEnter(Animator a, AnimatorStateInfo s, int layer)
        {
            // Records before it throws, so a failing behaviour still leaves its enter line in the
            // list.
            events.Add($"enter {name}");
            if (fails) throw new InvalidOperationException("broken behaviour");
        }

        public override void OnStateExit(Animator a, AnimatorStateInfo s, int layer) => events.Add($"exit {name} after {s.Time:F2}");
    }

    [Fact]
    public void An_animator_follows_its_bool_and_a_failing_behaviour_stops_nothing_else()
    {
        using var t = new TestGame(options: new GameOptions { FaultsAllowed = true });
        var events = new List<string>();
        Animator animator = null!;
        SceneObject holder = null!;
        t.Game.Do(() =>
        {
            holder = t.Scene.CreateObject("animated");
            // Kept inactive while states and transitions are added, so the first state is entered
            // only once the set-up is complete.
            holder.SetActive(false);
            animator = holder.Add(new Animator());
            animator.AddState("a").Behaviours.Add(new Recorder(events, "a"));
            var b = animator.AddState("b", 1);
            b.Behaviours.Add(new Recorder(events, "b", fails: true));
            b.Behaviours.Add(new Recorder(events, "b2"));
            animator.AddTransition("a", "b", "go", true);
            animator.AddTransition("b", "a", "go", false);
            holder.SetActive(true);
        });
        t.Game.RunFrames(1);
        animator.SetBool("go", true);
        t.Game.RunFrames(1);
        animator.SetBool("go", false);
        t.Game.RunFrames(1);
        t.Game.Do(() => holder.SetActive(false));
        // Each state lasts a single frame, whose time rounds to 0.02. The old state's exit comes
        // before the new one's enter, "b2" is still entered after "b" throws, and "b" still gets
        // its exit. The last exit comes from deactivating the holder.
        Assert.Equal(new[] { "enter a", "exit a after 0.02", "enter b", "enter b2", "exit b after 0.02", "exit b2 after 0.02", "enter a", "exit a after 0.02" }, events);
        Assert.Contains(t.Game.Faults, f => f.Contains("broken behaviour"));
        Assert.False(animator.GetBool("go"));
    }
}
