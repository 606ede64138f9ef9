/*
 * Sends reward checks without a Content-Length and runs the grant and grants verbs at the edges of
 * RewardLimits, against a running server. ChunkedForm keeps its size from the HTTP client, so the
 * request goes out in chunks and a check of the length header has nothing to go by. The amounts
 * are worked out from the limits and not written as numbers, so the tests follow when a limit
 * changes.
 */
using System.Net;
using System.Text;
using Tumblewick.Server.Hosting;
using Tumblewick.Server.Rewards;

namespace Tumblewick.Server.Tests;

/// <summary>The reward check and the grant verbs at their limits: the body cap, the smallest and largest grant, and the cap on waiting balls.</summary>
public class RewardEdgeTests
{
    const string Device = "0123456789AB";
    /// <summary>
    /// The field named 1352 repeats the form's other two fields in escaped form: unescaped, it
    /// reads idx=0123456789AB&amp;gameid=1352.
    /// </summary>
    const string GameBody = "1352=idx%3D0123456789AB%26gameid%3D1352&idx=0123456789AB&gameid=1352";

    static async Task<(int Code, string Output)> Run(params string[] args)
    {
        var output = new StringWriter();
        int code = await ServerCommandLine.RunAsync(args, output, output);
        return (code, output.ToString());
    }

    /// <summary>A form sent in chunks with no length ahead, so only the bytes that arrive can tell its size.</summary>
    sealed class ChunkedForm : HttpContent
    {
        readonly byte[] _body;

        public ChunkedForm(string body)
        {
            // ASCII gives one byte for each character, so the length of the string is also the
            // number of bytes sent, and the padding below relies on that.
            _body = Encoding.ASCII.GetBytes(body);
            Headers.ContentType = new("application/x-www-form-urlencoded");
        }

        protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context) => stream.WriteAsync(_body).AsTask();

        /// <summary>
        /// Answering false leaves ContentLength null, and over HTTP/1.1 the client then sends the
        /// body chunked.
        /// </summary>
        protected override bool TryComputeLength(out long length)
        {
            length = 0;
            return false;
        }
    }

    [Theory]
    [InlineData(0, 200)]        // the game's own form
    [InlineData(4097, 413)]     // one byte past the cap
    [InlineData(100_000, 413)]
    public async Task A_body_without_a_length_is_held_to_the_same_four_kilobytes(int size, int status)
    {
        await using var server = TestServer.Start();
        // the game's form, padded with a field of its own to the size
        var body = size == 0 ? GameBody : GameBody + "&pad=";
        // The length already counts the form and &pad=, so the whole body comes out at exactly the
        // size asked for: 73 characters and 4024 of padding make 4097.
        if (size > 0) body += new string('A', size - body.Length);
        using var request = new HttpRequestMessage(HttpMethod.Post, TestServer.RewardPath) { Content = new ChunkedForm(body) };
        using var answer = await server.Http.SendAsync(request);
        Assert.Equal(status, (int)answer.StatusCode);
        // Guards the test itself: had the client found out a length, the server could have refused
        // by the header and the case would prove nothing.
        Assert.Null(request.Content.Headers.ContentLength);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(RewardLimits.MaxGrant)]
    public async Task The_smallest_and_the_largest_grant_are_given(int balls)
    {
        await using var server = TestServer.Start();
        var (code, output) = await Run("grant", Device, balls.ToString(), "--data", server.DataFolder);
        Assert.True(code == 0, output);
        Assert.Contains($"granted {balls} balls to {Device}", output);
        // The largest grant must come back whole in a single answer, not just be accepted by the
        // verb.
        Assert.Equal((200, balls.ToString()), await server.CheckRewardAsync(Device));
    }

    [Fact]
    public async Task Balls_may_wait_up_to_the_cap_and_the_refusal_says_how_many_wait()
    {
        await using var server = TestServer.Start();
        // This many of the largest grants fill the cap exactly. That needs MaxPendingBalls to be a
        // multiple of MaxGrant; with a remainder, the single ball below would still fit and the
        // test would fail.
        int grants = (int)(RewardLimits.MaxPendingBalls / RewardLimits.MaxGrant);
        for (int i = 0; i < grants; i++)
        {
            var (code, output) = await Run("grant", Device, RewardLimits.MaxGrant.ToString(), "--data", server.DataFolder);
            Assert.True(code == 0, output);
        }
        var refused = await Run("grant", Device, "1", "--data", server.DataFolder);
        // The command line is well formed and only the store's state stands against it, so the
        // code is 1. Code 2 is for a command line that cannot run.
        Assert.Equal(1, refused.Code);
        Assert.Contains($"already has {RewardLimits.MaxPendingBalls} balls waiting, and at most {RewardLimits.MaxPendingBalls} may wait", refused.Output);
        // The refused ball must not be counted: the listing still shows the earlier grants and
        // their sum.
        Assert.Contains($"{grants} grants, {RewardLimits.MaxPendingBalls} balls waiting", (await Run("grants", "--data", server.DataFolder)).Output);
    }
}
