/*
 * Drives the game's reward check against a scripted server, or against the publisher server shared
 * by the class fixture, and looks at both ends: the request sent, then the balls, log lines and
 * popup that follow. A test starts the check by calling RequestRewardCheck or by pressing the
 * account screen's button, then waits, because the answer arrives after the call has returned.
 * Ball counts are read beforehand and compared as differences. Several tests change the server's
 * reply and ask again, to show that a failed check does not block the next.
 */
using Microsoft.Extensions.Time.Testing;
using Tumblewick.Platform.Ui;
using Tumblewick.Play;
using Tumblewick.Services.Retention;
using Tumblewick.Setup;

namespace Tumblewick.Tests;

/// <summary>The reward check: the form it posts, how it reads every kind of answer, and what the player sees.</summary>
public sealed class RewardCheckTests(PublisherServerFixture fixture) : IClassFixture<PublisherServerFixture>
{
    const string KnownId = "3F2504E0-4F89-41D3-9A0C-0123456789AB";

    /// <summary>
    /// Presets the stored UUID so that the idx in the form is known beforehand: the last 12 digits
    /// of KnownId, 0123456789AB.
    /// </summary>
    static Dictionary<string, string> Known => new() { ["UUID"] = KnownId };

    [Fact]
    public void The_form_goes_field_by_field_to_the_fixed_path_on_the_reward_port_of_the_servers_host()
    {
        using var server = new ScriptedServer();
        using var t = Online.Game(server.Address, strings: Known);
        t.Game.Do(t.Ids().RequestRewardCheck);
        server.WaitForRequest();
        var request = server.Requests.Single();
        Assert.Equal("POST", request.Method);
        Assert.Equal("/QuorvaleGameData/GameReward.aspx", request.Path);
        // Compares only the part before the semicolon, so a charset parameter after the media type
        // is allowed.
        Assert.Equal("application/x-www-form-urlencoded", request.Headers["Content-Type"].Split(';')[0]);
        // the three fields the reward server has always read, then the claim token that survives a lost answer
        Assert.Matches("^1352=idx%3D0123456789AB%26gameid%3D1352&idx=0123456789AB&gameid=1352&claim=[0-9a-f]{32}$", request.BodyText);

        // the shipped game asks the host of --server on the reward check's own port, in plain HTTP
        using var shipped = new TestGame(options: new GameOptions { Server = new Uri("https://games.example.test:5000/") });
        Assert.Equal(new Uri("http://games.example.test:33364/QuorvaleGameData/GameReward.aspx"), shipped.Ids().RewardAddress());
    }

    /// <summary>
    /// Each row holds the HTTP status, the body and the balls expected. With status 200 the whole
    /// body must be one integer that fits an int, with an optional sign and white space around it:
    /// "\r\n12\r\n" gives 12, while "3.0", "1e3" and 2147483648 give none. Negative numbers give
    /// none, and so does a 5 sent with status 500. Amounts too large for the counters are cut to
    /// MaxCount - 1.
    /// </summary>
    public static TheoryData<int, string, int> Answers => new()
    {
        { 200, "0", 0 },
        { 200, "3", 3 },
        { 200, "-2", 0 },
        { 200, " 3 ", 3 },
        { 200, "+3", 3 },
        { 200, "\r\n12\r\n", 12 },
        { 200, "\t-0\t", 0 },
        { 200, "", 0 },
        { 200, "   ", 0 },
        { 200, "<html><body>Server Error</body></html>", 0 },
        { 200, "3 balls", 0 },
        { 200, "3.0", 0 },
        { 200, "1e3", 0 },
        { 200, "2147483647", StoredCounts.MaxCount - 1 }, // as many as the counters hold beside the ball in hand
        { 200, "1000000000", StoredCounts.MaxCount - 1 },
        { 200, "2147483648", 0 },
        { 200, "99999999999999999999999", 0 },
        { 500, "5", 0 },
        { 404, "<h1>Not Found</h1>", 0 },
        { 400, "idx must be the device's 12 hexadecimal digits", 0 },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Each_answer_gives_its_number_of_balls_and_anything_else_gives_none(int status, string body, int balls)
    {
        using var server = new ScriptedServer { Reply = _ => ScriptedServer.Answer(status, body) };
        using var t = Online.Game(server.Address, strings: Known);
        int life = t.Gm.life, gain = t.Gm.gain;
        t.Game.Do(t.Ids().RequestRewardCheck);
        // The popup comes up whether or not balls were granted, so this one wait serves every row.
        Assert.True(t.Await(() => !t.Ids().isProcessing && t.Ui.rewardPopup!.ActiveSelf));

        Assert.Equal(balls <= 0 ? life : life + balls, t.Gm.life);
        Assert.Equal(balls <= 0 ? gain : gain + balls, t.Gm.gain);
        Assert.Contains(t.Log, l => l.StartsWith("postData : ", StringComparison.Ordinal));
        // The card's second child shows when balls were granted and its third when none were, so
        // exactly one of the two is active.
        var card = t.Ui.rewardPopup!.Child(0)!;
        Assert.Equal(balls > 0, card.Child(1)!.ActiveSelf);
        Assert.Equal(balls <= 0, card.Child(2)!.ActiveSelf);
        if (balls > 0)
        {
            Assert.Contains(t.Log, l => l.StartsWith("get rewards", StringComparison.Ordinal));
            Assert.Equal($"Get {balls} balls", t.Ui.result_txt!.Text);
        }
        else Assert.Contains("no rewards", t.Log);
        // a body that is not a number says why, without taking the body's lines into the log
        bool numeric = int.TryParse(body.Trim(), System.Globalization.NumberStyles.AllowLeadingSign, null, out _);
        // A plain "0" or "-2" with status 200 grants nothing yet is a readable answer, so it logs
        // "no rewards" without this warning. A status other than 200, or a body that is no int,
        // must log both.
        Assert.Equal(status != 200 || !numeric, t.Log.Any(l => l.StartsWith("WARNING: reward check: no reward read", StringComparison.Ordinal)));
        Assert.DoesNotContain(t.Log, l => l.Contains('\n') || l.Contains('\r'));
    }

    /// <summary>
    /// Pairs each way of breaking the exchange with a fragment of the reason that its warning has
    /// to contain.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "refused", "cannot reach the server" },
        { "not HTTP", "the answer is not HTTP" },
        { "cut off", "midway" },
        { "too large", "the answer is larger than" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void An_exchange_that_fails_grants_nothing_and_the_next_check_works(string fault, string logged)
    {
        // The cut-off reply delivers "12" out of a promised length of 40. Those two digits would
        // parse as a number, so the test also proves that a partial body is not read as a grant of
        // 12 balls.
        using var server = new ScriptedServer
        {
            Reply = _ => fault switch
            {
                "not HTTP" => "SSH-2.0-OpenSSH\r\n\r\n"u8.ToArray(),
                "cut off" => ScriptedServer.CutOff("12", promised: 40),
                "too large" => ScriptedServer.Answer(200, new string('7', 100_000)),
                _ => ScriptedServer.Answer(200, "1"),
            },
        };
        using var t = fault == "refused" ? Online.WithoutServer() : Online.Game(server.Address);
        int life = t.Gm.life;
        t.Game.Do(t.Ids().RequestRewardCheck);
        Assert.True(t.Await(() => !t.Ids().isProcessing && t.Ui.rewardPopup!.ActiveSelf));
        Assert.Equal(life, t.Gm.life);
        Assert.Contains(t.Log, l => l.StartsWith("WARNING: reward check: no reward read", StringComparison.Ordinal) && l.Contains(logged));
        Assert.Contains("no rewards", t.Log);
        Assert.True(t.Ui.rewardPopup!.Child(0)!.Child(2)!.ActiveSelf);

        // The refused case has no server that could recover, so the retry below covers the other
        // three faults.
        if (fault == "refused") return;
        server.Reply = _ => ScriptedServer.Answer(200, "2");
        t.Game.Do(t.Ui.CheckRewardResults_off);
        t.Game.Do(t.Ids().RequestRewardCheck);
        Assert.True(t.Await(() => !t.Ids().isProcessing && t.Ui.rewardPopup!.ActiveSelf));
        Assert.Equal(life + 2, t.Gm.life);
    }

    [Fact]
    public void A_server_that_never_answers_holds_the_check_only_until_the_time_limit()
    {
        // This clock moves only when Advance is called, so the ten-second limit is reached without
        // a real wait, and the frames run in between cannot end the check by themselves.
        var clock = new FakeTimeProvider();
        using var server = new ScriptedServer { Reply = _ => null };
        using var t = Online.Game(server.Address, new GameOptions { WebClock = clock, ServerTimeLimit = TimeSpan.FromSeconds(10) });
        t.Game.Do(t.Ids().RequestRewardCheck);
        server.WaitForRequest();
        t.Game.RunFrames(30);
        Assert.True(t.Ids().isProcessing);

        // a second press while the first is out sends nothing
        t.Game.Do(t.Ids().RequestRewardCheck);
        t.Game.RunFrames(2);
        // The test without a network expects this same log line, so it is the request count that
        // shows the second press sent nothing.
        Assert.Contains("network-Error", t.Log);
        Assert.Single(server.Requests);

        clock.Advance(TimeSpan.FromSeconds(10));
        Assert.True(t.Await(() => !t.Ids().isProcessing));
        Assert.Contains(t.Log, l => l.Contains("no answer within 10 s"));
        Assert.Contains("no rewards", t.Log);

        server.Reply = _ => ScriptedServer.Answer(200, "4");
        int life = t.Gm.life;
        t.Game.Do(t.Ids().RequestRewardCheck);
        Assert.True(t.Await(() => t.Gm.life == life + 4));
    }

    [Fact]
    public void Without_a_network_the_notice_shows_and_nothing_is_sent()
    {
        // A working server is supplied on purpose: the empty request list then shows that the
        // check stopped on the game's side, with the network notice in place of the reward popup.
        using var server = new ScriptedServer();
        using var t = Online.Game(server.Address, new GameOptions { NetworkReachable = false });
        t.Game.Do(t.Ids().RequestRewardCheck);
        t.Game.RunFrames(5);
        Assert.Contains("network-Error", t.Log);
        Assert.True(t.Ui.obj_network!.ActiveSelf);
        Assert.False(t.Ui.rewardPopup!.ActiveSelf);
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void Balls_granted_on_the_server_arrive_once_with_the_popup_saying_how_many()
    {
        var server = fixture.Server;
        using var t = Online.Game(server.Address);
        // The grant is booked under this game's own short id on the shared server. The first check
        // collects all five balls and the second finds none left, so life stays at life + 5.
        server.Grant(t.ShortId(), 5);
        int life = t.Gm.life;
        t.OpenAccount();
        t.Click("btn_check_reward");
        Assert.True(t.Await(() => t.Ui.rewardPopup!.ActiveSelf));
        Assert.Equal(life + 5, t.Gm.life);
        // Reads the preferences, not the GameManager, to show that the gain was stored as well as
        // counted.
        Assert.Equal(5, t.Game.Prefs.GetInt("gain"));
        Assert.Equal("Get 5 balls", t.Ui.result_txt!.Text);
        Assert.Contains("get rewards5", t.Log);
        // the popup lies over the settings and leaves the pause as it was
        Assert.Equal(Popup.Settings, t.Ui.is_popup);

        // The popup has to be closed before the second press, or the next wait would be met at
        // once by the first result.
        t.Click("btn_reward_ok");
        Assert.False(t.Ui.rewardPopup!.ActiveSelf);
        t.Click("btn_check_reward");
        Assert.True(t.Await(() => t.Ui.rewardPopup!.ActiveSelf));
        Assert.Equal(life + 5, t.Gm.life);
        Assert.Contains("no rewards", t.Log);
        Assert.True(t.Ui.rewardPopup!.Child(0)!.Child(2)!.ActiveSelf);
    }

    [Fact]
    public void A_second_press_while_the_check_is_on_its_way_asks_nothing_more_and_the_balls_come_once()
    {
        // Holds the first answer back until the second press has been made. The reply waits on it
        // for up to ten seconds and gives no answer if it is never set.
        using var answer = new ManualResetEventSlim();
        using var server = new ScriptedServer { Reply = _ => answer.Wait(TimeSpan.FromSeconds(10)) ? ScriptedServer.Answer(200, "2") : null };
        using var t = Online.Game(server.Address, strings: Known);
        int life = t.Gm.life;
        t.OpenAccount();
        t.Click("btn_check_reward");
        server.WaitForRequest();
        t.Click("btn_check_reward"); // pressed again before the server has answered
        answer.Set();
        Assert.True(t.Await(() => t.Ui.rewardPopup!.ActiveSelf));
        // Gives a late second request or a double grant time to show before the counts are
        // checked.
        t.Settle();
        Assert.Single(server.Requests);
        Assert.Equal(life + 2, t.Gm.life);
    }
}
