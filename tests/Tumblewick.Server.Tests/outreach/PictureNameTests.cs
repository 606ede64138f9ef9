/*
 * Asks the picture route for names it must not serve, and checks both the status and that no file
 * content comes back with it. Each row of RefusedNames pairs a name with its status: 400 for a
 * name of the wrong form, 404 for a well-formed name without a picture or a path that leaves the
 * route. The rows of 64 and 65 letters mark the length limit: 64 before .png is still looked up,
 * 65 is refused unread.
 */
namespace Tumblewick.Server.Tests;

public class PictureNameTests(SharedServer shared) : IClassFixture<SharedServer>
{
    /// <summary>Names after the pictures' path, sent as written: climbs out of the folder, other files, other spellings.</summary>
    public static TheoryData<string, int> RefusedNames => new()
    {
        { "catalogue.json", 400 },
        { "..%2Fcatalogue.json", 400 },
        { "%2E%2E%2Fcatalogue.json", 400 },
        { "..%2F..%2F..%2F..%2Fetc%2Fpasswd", 400 },
        { "..%5Ccatalogue.json", 400 },
        { "..%2Fcatalogue.png", 400 },
        { "%2Fetc%2Fpasswd.png", 400 },
        { "C:%5Cwindows%5Cwin.png", 400 },
        { "..png", 400 },
        { "...png", 400 },
        { ".png", 400 },
        { "bg_v6", 400 },
        { "bg_v6.PNG", 400 },
        { "bg_v6.png.png", 400 },
        { "bg_v6.jpg", 400 },
        { "bg%20v6.png", 400 },
        { "bg_v6%00.png", 400 },
        { "bg_v%EF%BC%96.png", 400 },
        { new string('a', 65) + ".png", 400 },
        { new string('a', 64) + ".png", 404 },
        { "nothing_here.png", 404 },
        // Kestrel resolves dot segments before routing: these never reach the pictures at all
        { "../catalogue.json", 404 },
        { "../../../../tumblewick-server.db", 404 },
        { "./../images/../catalogue.json", 404 },
    };

    [Theory]
    [MemberData(nameof(RefusedNames))]
    public async Task A_picture_name_that_is_not_one_plain_name_of_the_catalogue_is_refused(string name, int expected)
    {
        var (status, body) = await RawHttp.GetAsync(shared.Server.Address, "/new_morelist/puzzleboard/images/" + name);
        Assert.True(status == expected, $"{name}: {status} {body}");
        // A PNG file carries these letters in its signature, so a picture sent along with an error
        // status is caught here too.
        Assert.DoesNotContain("PNG", body);
        Assert.DoesNotContain("androidPackage", body);
    }
}
