/*
 * Changes a player's name with PUT /games/player and reads it back, so each case checks the answer
 * and also what was stored. A name is trimmed at its ends, then refused if it is empty, has 25
 * letters or more, or holds doubled spaces, control characters, or hidden, no-break or private-use
 * characters.
 */
namespace Tumblewick.Server.Tests;

public class PlayerNameTests
{
    public static TheoryData<string, string?> Names => new()
    {
        // given, then stored (null: refused)
        { "  Ann  ", "Ann" },
        { "김민준", "김민준" },
        { "Zoë the 2nd", "Zoë the 2nd" },
        { "🎱 Pool", "🎱 Pool" },
        { new string('x', 24), new string('x', 24) },
        { new string('x', 25), null },
        { "", null },
        { "   ", null },
        { "two  spaces", null },
        { "tab\there", null },
        { "line\nbreak", null },
        { "bell\u0007", null },
        { "hidden\u200Bspace", null },
        { "right\u202Eleft", null },
        { "no\u00A0break", null },
        { "private\uE000use", null },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public async Task A_player_name_is_trimmed_and_checked(string given, string? stored)
    {
        await using var server = TestServer.Start();
        var player = await server.SignInAsync(name: "Before");
        var (status, body) = await player.Put("/games/player", new { playerName = given });
        // Read back with GET whatever the answer was: a refused name must leave Before in place,
        // so a 400 sent after the name was already written fails below.
        var name = (await player.GetJson("/games/player")).GetProperty("playerName").GetString();
        if (stored is null)
        {
            Assert.True(status == 400, $"{given}: {status} {body}");
            Assert.Equal("Before", name);
        }
        else
        {
            Assert.True(status == 200, $"{given}: {status} {body}");
            Assert.Equal(stored, name);
        }
    }

    [Fact]
    public async Task Half_of_a_surrogate_pair_is_no_name()
    {
        await using var server = TestServer.Start();
        var player = await server.SignInAsync(name: "Before");
        // The escape is written into the JSON by hand, because serializing a C# string with half a
        // pair would put a replacement character there and the server would never see the lone
        // half.
        var (status, _) = await server.Send(HttpMethod.Put, "/games/player", Bodies.Json("{\"playerName\":\"half \\ud83c pair\"}"), player.Token);
        Assert.Equal(400, status);
        Assert.Equal("Before", (await player.GetJson("/games/player")).GetProperty("playerName").GetString());
    }
}
