using Tumblewick.Platform.Input;
using Tumblewick.Services.Games;

namespace Tumblewick.Tests;

/// <summary>With the publisher's server gone the game plays on: each service fails the way it says, and only the reward check answers with its popup.</summary>
public sealed class WithoutServerTests
{
    [Fact]
    public void The_game_plays_on_and_logs_each_services_failure()
    {
        using var t = Online.WithoutServer();
        t.Game.KeyDown(Key.Space);
        t.Game.RunFrames(30);
        t.Game.KeyUp(Key.Space);
        t.Game.RunFrames(30);
        long steps = t.Game.Steps;

        t.OpenAccount();
        t.Click("checklogin_setting");
        t.Click("btn_signin_ok");
        Assert.True(t.Await(() => t.Log.Contains("Login Failed!")));
        t.Click("btn_achievements"); // not signed in: the sign-in panel again, on a device that never signed in
        t.Click("btn_signin_ok");
        Assert.True(t.Await(() => t.Log.Count(l => l == "Login Failed!") == 2));
        t.Click("btn_check_reward");
        Assert.True(t.Await(() => t.Ui.rewardPopup!.ActiveSelf));
        Assert.Contains("postData : ", t.Log);
        Assert.Contains("no rewards", t.Log);
        t.Click("btn_reward_ok");
        t.Click("btn_account_close");
        t.Click("btn_setting_close");
        t.Game.RunFrames(60);

        Assert.True(t.Game.Steps > steps);
        Assert.False(t.Gpgs().isLogin);
        Assert.True(t.Ui.checklogin_setting!.ActiveSelf);
        Assert.False(t.Ui.gpgs_save!.ActiveSelf);
        // nothing else opened: no account screen, no notice, no popup over the stage
        var shown = t.Scene.Find("Canvas")!.Children.Where(c => c.ActiveSelf).Select(c => c.Name).ToList();
        Assert.DoesNotContain("achievements_screen", shown);
        Assert.DoesNotContain("leaderboard_screen", shown);
        Assert.DoesNotContain("signin_dialog", shown);
        Assert.DoesNotContain("rewardPopup", shown);
        Assert.DoesNotContain("obj_network", shown);
        Assert.DoesNotContain("obj_setting_popup", shown);
        Assert.DoesNotContain("obj_account_popup", shown);
        Assert.Empty(t.Game.Faults);
    }
}
