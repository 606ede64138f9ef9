/*
 * Exchanges asked of `WebRequests` wait for the task given to `HoldUntil`; each answer then goes
 * to a handler, whose returned action the main loop runs. One test opens the hold and follows an
 * exchange through, the other disposes while the hold is still closed.
 */
using Tumblewick.Platform.Net;
using Tumblewick.Platform.Time;

namespace Tumblewick.Tests;

/// <summary>The window holds the game's web exchanges until its first frame is on show: held ones go then, none is lost or left waiting.</summary>
public class HeldExchangeTests
{
    /// <summary>
    /// The answer comes by reference because the work run here is what fills it; passed by value,
    /// it would still be the old null. Exceptions from that work are thrown on into the test.
    /// </summary>
    static WebAnswer? Next(MainLoopQueue loop, ref WebAnswer? answer)
    {
        loop.WaitForWork(TimeSpan.FromSeconds(10));
        loop.RunPending(e => throw e);
        return answer;
    }

    [Fact]
    public void An_exchange_asked_for_while_held_is_sent_once_the_hold_ends()
    {
        using var host = new PictureHost();
        host.Put("/hello", "{}");
        var loop = new MainLoopQueue();
        using var web = new WebRequests(loop);
        var open = new TaskCompletionSource();
        web.HoldUntil(open.Task);
        WebAnswer? answer = null;
        web.Get(new Uri(host.Address + "/hello"), 1024, a => () => answer = a);

        Assert.False(loop.WaitForWork(TimeSpan.FromMilliseconds(300)));
        Assert.Empty(host.Asked);
        Assert.Equal(1, web.Outstanding);

        open.SetResult();
        Assert.Equal(200, Next(loop, ref answer)?.Status);
        Assert.Equal(["/hello"], host.Asked);
        Assert.Equal(0, web.Outstanding);
    }

    [Fact]
    public void Closing_the_game_while_exchanges_are_held_answers_each_of_them()
    {
        var loop = new MainLoopQueue();
        var web = new WebRequests(loop);
        // Nothing ever completes this task, so only `Dispose` can end the exchange.
        web.HoldUntil(new TaskCompletionSource().Task);
        WebAnswer? answer = null;
        // The handler stores the answer itself rather than in the action it returns, since no one
        // runs the loop in this test.
        web.Get(new Uri("http://127.0.0.1:9/never"), 1024, a => { answer = a; return () => { }; });
        web.Dispose();
        for (int i = 0; i < 100 && web.Outstanding > 0; i++) Thread.Sleep(20);
        Assert.Equal(0, web.Outstanding);
        Assert.False(answer!.Answered);
        Assert.Equal("the game is closing", answer.Failure);
    }
}
