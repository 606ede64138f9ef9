/*
 * Runs whole games through the intro and checks what happens as its title ends: the object hides,
 * the clock runs or stays stopped, and a returning player's sign-in is tried. Most checks count
 * log lines, because a step that ran twice would leave the same end state but a second line. The
 * theory crosses the end by frame counts derived from the intro's length, then waits two more
 * lengths for repeats. The remaining tests cover a second start, a popup open at the end, and a
 * skipped title.
 */
using Tumblewick.Screens;
using Tumblewick.Setup;
using Tumblewick.Play;

namespace Tumblewick.Tests;

/// <summary>The intro that every start passes through, and what its end does once: play speed and the returning player's sign-in.</summary>
public class IntroEndTests(PublisherServerFixture fixture) : IClassFixture<PublisherServerFixture>
{
    /// <summary>A start that plays the intro's title: the network and the keys stored before.</summary>
    public sealed record Start(string Name, string Country, bool Online, Dictionary<string, int> Ints, Dictionary<string, string> Strings, int SignIns)
    {
        /// <summary>
        /// Gives the case its short name where the test output prints the argument.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Builds a new dictionary on each read, so no two cases share one and a change made by one
    /// game can't reach another.
    /// </summary>
    static Dictionary<string, string> Login => new() { [CheckTerm.LoginKey] = "0123456789AB" };

    /// <summary>
    /// One sign-in is expected just where a stored login meets a reachable network. Without the
    /// login, or offline, the count is 0, whatever the country or the other stored keys.
    /// </summary>
    public static TheoryData<Start> Starts() => new()
    {
        new("signed in before, online", "", true, new(), Login, 1),
        new("signed in before, offline", "", false, new(), Login, 0),
        new("never signed in", "us", true, new(), new(), 0),
        new("returning Korean player", "kr", true, new() { [CheckTerm.PrefKey] = -2 }, Login, 1),
        new("returning Korean player, offline", "kr", false, new() { [CheckTerm.PrefKey] = -2 }, Login, 0),
        new("consented European player", "de", true, new(), new(Login) { ["gdpr"] = "0123456789AB" }, 1),
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void The_intro_plays_its_title_then_play_runs_and_a_returning_player_is_signed_in_once(Start s)
    {
        using var t = Online.Game(fixture.Server.Address, new GameOptions { NetworkCountry = s.Country, NetworkReachable = s.Online, SkipIntro = false },
            s.Ints, s.Strings);
        var intro = t.Game.Find("intro")!;
        Assert.True(intro.ActiveSelf);
        Assert.Equal(Popup.None, t.Ui.is_popup);
        Assert.Equal(UIManager.PlaySpeed, t.Scene.Clock.TimeScale);

        // Stops three frames short of the end, and the five frames below then land two past it.
        // The pair brackets the moment, so an intro ending clearly early or late fails one side.
        t.Game.RunFrames(t.SecondsToFrames(CheckTerm.IntroSeconds) - 3);
        Assert.True(intro.ActiveSelf, "the title still shows");
        Assert.DoesNotContain(CheckTerm.SignInAgainLog, t.Log);

        t.Game.RunFrames(5);
        Assert.False(intro.ActiveSelf);
        Assert.Equal(UIManager.PlaySpeed, t.Scene.Clock.TimeScale);
        Assert.Single(t.Log, "@@@"); // the title state was left once
        Assert.Equal(s.SignIns, t.Log.Count(l => l == CheckTerm.SignInAgainLog));
        // no sign-in is tried offline, so no network notice either
        Assert.False(t.Ui.obj_network!.ActiveSelf);
        // the sign-in is the account's own, against the publisher's server: quiet, with no name asked
        if (s.SignIns == 1) Assert.True(t.Await(() => t.Gpgs().isLogin), string.Join("\n", t.Log));
        t.Settle();
        Assert.False(t.Gpgs().signInDialog!.IsOpen);
        Assert.Equal(s.SignIns == 1, t.Gpgs().isLogin);
        // Each attempt has to end in exactly one success line, so a sign-in that was repeated or
        // dropped shows up here even when the final login state is right.
        Assert.Equal(s.SignIns, t.Log.Count(l => l == "Login Success!"));
        Assert.DoesNotContain("Login Failed!", t.Log);

        // the end steps do not come again
        t.Game.RunFrames(t.SecondsToFrames(CheckTerm.IntroSeconds * 2));
        Assert.Equal(s.SignIns, t.Log.Count(l => l == CheckTerm.SignInAgainLog));
        Assert.Single(t.Log, "@@@");
        Assert.False(intro.ActiveSelf);
    }

    [Fact]
    public void A_second_start_of_the_intro_is_ignored()
    {
        using var t = new TestGame(strings: Login, options: new GameOptions { SkipIntro = false });
        t.Game.RunFrames(t.SecondsToFrames(CheckTerm.IntroSeconds / 2));
        // Asks again halfway through. A wrongly accepted second run would end at 1.5 lengths, and
        // the wait below reaches 2.5, so its extra sign-in line would be in the log by then.
        t.Game.Do(() => t.Game.Manager<CheckTerm>().StartIntro());
        t.Game.RunFrames(t.SecondsToFrames(CheckTerm.IntroSeconds * 2));
        Assert.Single(t.Log, CheckTerm.SignInAgainLog);
    }

    [Fact]
    public void The_cross_promotion_popup_showing_at_the_intro_end_keeps_the_game_paused()
    {
        using var t = new TestGame(options: new GameOptions { SkipIntro = false });
        t.Game.Do(() =>
        {
            // Stands in for the promotion popup: the test needs only an object in the field that
            // the intro's end looks at, not the real contents.
            var shown = t.Scene.CreateObject("more_games_showing", t.Scene.Find("Canvas"));
            t.Ui.check_moregame = shown;
        });
        t.Game.RunFrames(t.SecondsToFrames(CheckTerm.IntroSeconds) + 2);
        Assert.False(t.Game.Find("intro")!.ActiveSelf);
        Assert.Equal(0, t.Scene.Clock.TimeScale);
    }

    [Fact]
    public void Checks_skip_the_title_and_play_from_the_first_frames()
    {
        // No options are passed, and the game then comes up with the intro already over, which is
        // the state most other tests start from.
        using var t = new TestGame(strings: Login);
        Assert.False(t.Game.Find("intro")!.ActiveSelf);
        Assert.True(t.Game.Manager<CheckTerm>().IntroStarted);
        Assert.Equal(UIManager.PlaySpeed, t.Scene.Clock.TimeScale);
        Assert.Single(t.Log, CheckTerm.SignInAgainLog); // the end steps still run, at once
        // Ten frames must add exactly ten steps, which shows that play is advancing and not merely
        // that the clock has a speed set.
        long steps = t.Game.Steps;
        t.Game.RunFrames(10);
        Assert.Equal(steps + 10, t.Game.Steps);
    }
}
