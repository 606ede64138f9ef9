using Tumblewick.Services.Outreach;
using Tumblewick.Setup;

namespace Tumblewick.Tests;

/// <summary>The gift button lies over the stage popups, where a player out of balls needs it, and under every full screen.</summary>
public class GiftUnderAdvertTests(SharedAdvertServer shared) : IClassFixture<SharedAdvertServer>
{
    [Fact]
    public void A_full_screen_advert_covers_the_gift_and_its_countdown()
    {
        using var t = new TestGame(stages: Enumerable.Range(1, 12).ToDictionary(n => n, _ => Fixtures.Lab),
            ints: new() { ["stagenum"] = 10, ["beststagenum"] = 10, ["life"] = 3 },
            options: Adverts.House(shared.Server.Address, new GameOptions { SkipIntro = true }));
        var ads = t.Game.Manager<SCR_Admob>();
        Assert.True(t.Game.RunUntilAnswered(() => ads.interstitialAd!.IsLoaded()));
        t.Game.Do(() => t.Ui.OfflineRewardON()); // the gift is ready: "● + 5", pressable
        t.Game.Do(() => { t.Ui.next_stage_UI(); t.Ui.checkOKCount = 3; });
        t.Game.RunFrames(70);
        t.Click("btn_next");
        var card = t.Game.Find("advert_screen")!;
        Assert.True(card.ActiveSelf);
        var advert = card.Get<Tumblewick.Platform.Ads.House.HouseAdScreen>()!.Showing!;

        var texts = t.Game.DrawnTexts().ToList();
        Assert.True(texts.IndexOf("● + 5") < texts.IndexOf(advert.Name), "the countdown is drawn over the advert");
        int life = t.Gm.life;
        t.Click("OfflineReward_btn"); // a finger there lands on the advert
        Assert.Equal(life, t.Gm.life);
        Assert.True(card.ActiveSelf);
    }
}
