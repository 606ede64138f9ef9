/*
 * Drives signing in and out through the game's own buttons and typed keys, then checks the prompt,
 * the log, the stored login key and the account screens. The login key decides the path: without
 * it pgs_login opens the name dialog, with it the sign-in runs quietly. Answers come later than
 * the call that asks for them, so the tests wait with Await or Settle before they look. Player
 * asks the service for the signed-in player and serves as the check on names and on the session.
 */
using Tumblewick.Platform.Games;
using Tumblewick.Platform.Ui;
using Tumblewick.Services.Games;
using Tumblewick.Setup;
using Tumblewick.Play;

namespace Tumblewick.Tests;

/// <summary>Signing in and out, the sign-in prompt, and the account's achievement and leaderboard screens.</summary>
public sealed class SignInTests(PublisherServerFixture fixture) : IClassFixture<PublisherServerFixture>
{
    PublisherServer Server => fixture.Server;

    static PlayerInfo? Player(TestGame t)
    {
        PlayerInfo? player = null;
        // LoadPlayer answers null once the session has ended, so a flag of its own marks that the
        // answer came.
        bool answered = false;
        t.Game.Do(() => t.Services().Games.LoadPlayer(p => { player = p; answered = true; }));
        Assert.True(t.Await(() => answered));
        return player;
    }

    [Fact]
    public void The_first_sign_in_asks_for_the_name_the_leaderboards_show_and_the_prompt_goes_for_good()
    {
        using var t = Online.Game(Server.Address);
        t.OpenAccount();
        Assert.True(t.Ui.checklogin_setting!.ActiveSelf);
        Assert.False(t.Ui.gpgs_save!.ActiveSelf);
        Assert.True(t.Ui.cloud_signed_out!.ActiveSelf); // where the cloud buttons will be: sign in for them

        t.Click("checklogin_setting");
        var dialog = t.Gpgs().signInDialog!;
        Assert.True(dialog.IsOpen);
        Assert.Equal("Player " + t.ShortId()[^4..], dialog.Name);
        // The offered name is "Player " and four characters, eleven in all, so eleven backspaces
        // empty the field.
        t.Game.Type(new string('\b', 11) + "  Ann  Lee");
        t.Game.RunFrames(1);
        t.Click("btn_signin_ok");
        Assert.True(dialog.IsOpen); // doubled spaces are refused here, as the server would
        Assert.True(dialog.HintShown);
        Assert.Equal("Use 1 to 24 letters, digits or marks.", dialog.hint!.Object.Get<UiLabel>()!.Text);
        // The refused text is ten characters long, so twelve backspaces clear it with two to
        // spare. The closing return confirms the dialog in place of the button.
        t.Game.Type(new string('\b', 12) + "Ann Lee 安\r");
        Assert.True(t.Await(() => t.Gpgs().isLogin));

        Assert.Contains("Login Success!", t.Log);
        Assert.Equal(t.ShortId(), t.Game.Prefs.GetString(SCR_GPGS.LoginKey));
        Assert.False(t.Ui.checklogin_setting.ActiveSelf);
        Assert.True(t.Ui.gpgs_save.ActiveSelf && t.Ui.gpgs_load!.ActiveSelf);
        Assert.False(t.Ui.cloud_signed_out.ActiveSelf);
        Assert.Equal("Ann Lee 安", Player(t)?.PlayerName);
    }

    [Fact]
    public void A_cancelled_sign_in_fails_and_the_prompt_stays()
    {
        using var t = Online.Game(Server.Address);
        t.OpenAccount();
        t.Click("checklogin_setting");
        t.Click("btn_signin_cancel");
        // Cancelling fails on the spot, with no wait and no request sent.
        Assert.Contains("Login Failed!", t.Log);
        Assert.False(t.Gpgs().isLogin);
        Assert.True(t.Ui.checklogin_setting!.ActiveSelf);
        Assert.Equal(0, t.Services().Http.Outstanding);
    }

    [Fact]
    public void A_device_that_signed_in_before_signs_in_quietly_and_off_android_there_is_no_prompt()
    {
        using var t = Online.Game(Server.Address, new GameOptions { IsAndroid = false }, strings: new() { [SCR_GPGS.LoginKey] = "earlier" });
        // The settings open without the prompt here because the game does not run on Android; the
        // stored key matters only for the sign-in below.
        t.Ui.onsetting();
        Assert.False(t.Ui.checklogin_setting!.ActiveSelf);
        t.Game.Do(t.Gpgs().pgs_login);
        Assert.False(t.Gpgs().signInDialog!.IsOpen);
        Assert.True(t.Await(() => t.Gpgs().isLogin));
        // The old value "earlier" is enough to skip the dialog, and a successful sign-in
        // overwrites it with the device's short id.
        Assert.Equal(t.ShortId(), t.Game.Prefs.GetString(SCR_GPGS.LoginKey));
    }

    [Fact]
    public void Without_a_network_no_sign_in_is_tried_and_the_notice_shows()
    {
        using var t = Online.Game(Server.Address, new GameOptions { NetworkReachable = false });
        t.Game.Do(t.Gpgs().pgs_login);
        t.Game.RunFrames(3);
        Assert.True(t.Ui.obj_network!.ActiveSelf);
        Assert.False(t.Gpgs().signInDialog!.IsOpen);
        // Neither success nor failure is logged, so the attempt stops before it counts as a
        // sign-in at all.
        Assert.DoesNotContain(t.Log, l => l.StartsWith("Login", StringComparison.Ordinal));
    }

    [Fact]
    public void The_achievements_screen_first_signs_in_then_shows_every_achievement_and_its_state()
    {
        using var t = Online.Game(Server.Address);
        t.OpenAccount();
        t.Click("btn_achievements");
        // not signed in: the press signs in, and on a device that never did, that asks for the name
        Assert.True(t.Gpgs().signInDialog!.IsOpen);
        // The offered name is accepted as it stands, without typing.
        t.Click("btn_signin_ok");
        Assert.True(t.Await(() => t.Gpgs().isLogin));
        t.Settle();
        var screen = t.Gpgs().achievementsScreen!;
        Assert.False(screen.IsOpen); // a sign-in, and nothing more, even though it succeeded
        Assert.DoesNotContain("showachievement", t.Log);

        t.Game.Do(() => t.Gpgs().unlockachievement_single("stage2"));
        t.Settle();
        t.Click("btn_achievements");
        Assert.True(screen.IsOpen);
        Assert.Contains("showachievement", t.Log);
        // The rows become active only when the list has arrived, so the first row is the sign that
        // the texts can be read.
        Assert.True(t.Await(() => screen.rows[0].Root.ActiveSelf));
        Assert.All(screen.rows, r => Assert.True(r.Root.ActiveSelf));
        Assert.Equal("Welcome to Tumblewick", screen.rows[0].Name.Text);
        Assert.Equal("Move on to stage 2.", screen.rows[0].Description.Text);
        // "stage2" sits in the third row, behind the welcome and "stage1". Signing in on stage 1
        // earned neither of those, so the count below is 1 of 12.
        Assert.Equal([false, false, true], screen.rows.Take(3).Select(r => r.Unlocked.ActiveSelf));
        Assert.Equal([true, true, false], screen.rows.Take(3).Select(r => r.Locked.ActiveSelf));
        Assert.Equal("Lose 1000 balls in one run.", screen.rows[9].Description.Text);
        Assert.Equal("Share the game with a friend.", screen.rows[11].Description.Text);
        Assert.Equal("UNLOCKED  1 / 12", screen.count!.Text);
        t.Click("btn_achievements_close");
        Assert.False(screen.IsOpen);
        Assert.Equal(Popup.Settings, t.Ui.is_popup);
    }

    [Fact]
    public async Task The_leaderboards_screen_shows_the_top_ten_and_the_players_own_rank()
    {
        // twelve other players on the best-stage board, from stage 60 down to 38
        for (int i = 0; i < 12; i++)
        {
            var (token, _) = await Server.SignInAsync(Guid.NewGuid().ToString().ToUpperInvariant(), $"Rival {i + 1}");
            // A fresh id each round makes a new player, with scores of 60, 58 and so on down to
            // 38. Bo's 45 falls between 46 and 44, below eight of them.
            Assert.Equal(200, await Server.Send(HttpMethod.Post, "/games/leaderboards/" + GPGSIds.leaderboard_best_stage + "/scores", token, new { score = 60 - 2 * i }));
        }
        using var t = Online.Game(Server.Address);
        t.SignIn("Bo");
        t.Stages.beststagenum = 45;
        t.Game.Do(t.Gpgs().postleaderboard_bestStage);
        t.Settle();

        t.OpenAccount();
        t.Click("btn_leaderboards");
        var screen = t.Gpgs().leaderboardScreen!;
        Assert.True(t.Await(() => screen.rows[0].Root.ActiveSelf));
        Assert.Contains("showleaderboard", t.Log);
        Assert.Equal(10, screen.rows.Count(r => r.Root.ActiveSelf));
        // boards hold every player who ever posted, so the top is at least as high as ours
        Assert.Equal("#1", screen.rows[0].Rank.Text);
        var you = screen.you!;
        Assert.True(you.Root.ActiveSelf && screen.yours!.ActiveSelf);
        // Only the form of the rank is checked, because players from other tests may share the
        // board and move it.
        Assert.StartsWith("#", you.Rank.Text);
        Assert.Equal(("Bo", "45"), (you.Name.Text, you.Score.Text));
        Assert.False(screen.noScore!.ActiveSelf);

        t.Click("tab_board_2");
        // Bo has posted to the first board only, so the second shows the no-score notice and hides
        // the own row.
        Assert.True(t.Await(() => screen.noScore.ActiveSelf));
        Assert.False(you.Root.ActiveSelf);
    }

    [Fact]
    public void The_name_on_the_boards_can_be_changed_from_the_leaderboards()
    {
        using var t = Online.Game(Server.Address);
        t.SignIn("Cy");
        t.Game.Do(t.Gpgs().showleaderboard);
        t.Click("btn_change_name");
        var dialog = t.Gpgs().signInDialog!;
        // The dialog does not open at once on the click, so it is awaited before its name is read.
        Assert.True(t.Await(() => dialog.IsOpen));
        Assert.Equal("Cy", dialog.Name);
        // Typing adds to the name already in the field: "Cy" and "rus" give "Cyrus", and the
        // return confirms it.
        t.Game.Type("rus\r");
        t.Game.RunFrames(1);
        t.Settle();
        Assert.Equal("Cyrus", Player(t)?.PlayerName);
    }

    [Fact]
    public void Signing_out_ends_the_session_and_leaves_the_run_signed_in()
    {
        using var t = Online.Game(Server.Address);
        t.SignIn();
        t.Game.Do(t.Gpgs().pgs_logout);
        t.Settle();
        // Two states part here: isLogin stays true for the rest of the run, while the service
        // holds no session and LoadPlayer gives null. The login key also stays, so the device
        // still counts as one that signed in before.
        Assert.True(t.Gpgs().isLogin);
        Assert.False(t.Services().Games.IsAuthenticated);
        Assert.True(t.Game.Prefs.HasKey(SCR_GPGS.LoginKey));
        Assert.Null(Player(t));
        Assert.Contains("games service: POST /games/sign-out -> status 204", t.Log);
    }
}
