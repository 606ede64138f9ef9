using System.Web;
using Microsoft.Extensions.Time.Testing;
using Tumblewick.Services.Retention;
using Tumblewick.Setup;

namespace Tumblewick.Tests;

/// <summary>
/// The reward check's claim token: kept on disk from the moment the check is sent until its answer
/// is read, and sent again by the next check, so a grant whose answer was lost is not lost.
/// </summary>
public sealed class RewardClaimTests
{
    static string ClaimOf(ReceivedRequest request) => HttpUtility.ParseQueryString(request.BodyText)[RewardClaim.Field] ?? "";

    [Fact]
    public void A_lost_answer_is_asked_for_again_with_the_same_token_and_a_read_one_is_forgotten()
    {
        var clock = new FakeTimeProvider();
        using var server = new ScriptedServer { Reply = _ => null };
        using var t = Online.Game(server.Address, new GameOptions { WebClock = clock, ServerTimeLimit = TimeSpan.FromSeconds(10) });
        int life = t.Gm.life;
        t.Game.Do(t.Ids().RequestRewardCheck);
        server.WaitForRequest();
        // the form the server has always read comes first, the token after it
        Assert.StartsWith($"1352=idx%3D{t.ShortId()}%26gameid%3D1352&idx={t.ShortId()}&gameid=1352&claim=", server.Requests[0].BodyText);
        string token = ClaimOf(server.Requests[0]);
        Assert.Matches("^[0-9a-f]{32}$", token);
        // on disk before any answer: a game closed now still has it at its next start
        using (var again = t.StartAgain()) Assert.Equal(token, again.Prefs.GetString(RewardClaim.PrefKey));

        clock.Advance(TimeSpan.FromSeconds(10));
        Assert.True(t.Await(() => !t.Ids().isProcessing));
        Assert.Equal(life, t.Gm.life);

        server.Reply = _ => ScriptedServer.Answer(200, "4");
        t.Game.Do(t.Ui.CheckRewardResults_off);
        t.Game.Do(t.Ids().RequestRewardCheck);
        Assert.True(t.Await(() => t.Gm.life == life + 4));
        Assert.Equal(token, ClaimOf(server.Requests[1]));
        Assert.False(t.Game.Prefs.HasKey(RewardClaim.PrefKey));

        t.Game.Do(t.Ui.CheckRewardResults_off);
        t.Game.Do(t.Ids().RequestRewardCheck);
        Assert.True(t.Await(() => server.Requests.Count == 3 && !t.Ids().isProcessing));
        Assert.NotEqual(token, ClaimOf(server.Requests[2]));
    }

    [Theory]
    [InlineData(500, "busy", true)]
    [InlineData(503, "the server's storage is full", true)]
    [InlineData(429, "too many requests; try again later", true)]
    [InlineData(200, "<html>a proxy's page</html>", true)]
    [InlineData(400, "claim must be 16 to 64 letters", false)]
    [InlineData(200, "0", false)]
    public void The_token_is_kept_until_the_server_has_plainly_answered_it(int status, string body, bool kept)
    {
        using var server = new ScriptedServer { Reply = _ => ScriptedServer.Answer(status, body) };
        using var t = Online.Game(server.Address);
        t.Game.Do(t.Ids().RequestRewardCheck);
        Assert.True(t.Await(() => server.Requests.Count == 1 && !t.Ids().isProcessing));
        Assert.Equal(kept, t.Game.Prefs.HasKey(RewardClaim.PrefKey));
    }

    [Fact]
    public async Task The_publishers_server_answers_a_repeated_check_with_the_same_balls_once()
    {
        await using var server = PublisherServer.Start();
        using var t = Online.Game(server.Address);
        server.Grant(t.ShortId(), 3);
        // a token from a check whose answer never arrived, as a closed game leaves it
        t.Game.Prefs.SetString(RewardClaim.PrefKey, "0123456789abcdef0123456789abcdef");
        int life = t.Gm.life;
        t.Game.Do(t.Ids().RequestRewardCheck);
        Assert.True(t.Await(() => t.Gm.life == life + 3));
        t.Game.Prefs.SetString(RewardClaim.PrefKey, "0123456789abcdef0123456789abcdef");
        t.Game.Do(t.Ui.CheckRewardResults_off);
        t.Game.Do(t.Ids().RequestRewardCheck);
        Assert.True(t.Await(() => !t.Ids().isProcessing && t.Ui.rewardPopup!.ActiveSelf));
        // told again, since the game may not have counted them: the same three, and no more granted
        Assert.Equal(life + 6, t.Gm.life);
        Assert.False(t.Game.Prefs.HasKey(RewardClaim.PrefKey));
        t.Game.Do(t.Ui.CheckRewardResults_off);
        t.Game.Do(t.Ids().RequestRewardCheck);
        Assert.True(t.Await(() => !t.Ids().isProcessing && t.Ui.rewardPopup!.ActiveSelf));
        Assert.Equal(life + 6, t.Gm.life);
        Assert.Contains("no rewards", t.Log);
    }
}
