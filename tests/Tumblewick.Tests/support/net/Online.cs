using Tumblewick.Platform.Scene;
using Tumblewick.Services.Games;
using Tumblewick.Services.Retention;
using Tumblewick.Setup;

namespace Tumblewick.Tests;

/// <summary>Games that talk to a server of the check's own on 127.0.0.1, the reward check included.</summary>
static class Online
{
    public static TestGame Game(Uri server, GameOptions? options = null, Dictionary<string, int>? ints = null, Dictionary<string, string>? strings = null)
    {
        var game = new TestGame(ints: ints, strings: strings, options: (options ?? new GameOptions()) with { Server = server });
        game.Game.Manager<UUIDManager>().rewardPort = server.Port;
        return game;
    }

    /// <summary>A game whose publisher's server is a port nothing listens on.</summary>
    public static TestGame WithoutServer(GameOptions? options = null) => Game(TestGame.Nowhere(), options);

    public static string ShortId(this TestGame game) => Read(game, () => UUIDManager.uuid_short);

    public static string FullId(this TestGame game) => Read(game, () => UUIDManager.uuid);

    public static SCR_GPGS Gpgs(this TestGame game) => game.Game.Manager<SCR_GPGS>();

    public static SCR_CloudManager Cloud(this TestGame game) => game.Game.Manager<SCR_CloudManager>();

    public static UUIDManager Ids(this TestGame game) => game.Game.Manager<UUIDManager>();

    public static PlatformServices Services(this TestGame game) => game.Scene.Services;

    /// <summary>Runs frames until no exchange is on its way and every answer has been handled.</summary>
    public static void Settle(this TestGame game) =>
        Assert.True(game.Game.RunUntilSettled(), "the exchanges did not settle");

    /// <summary>Opens the settings and, with their account button, the account popup over them.</summary>
    public static void OpenAccount(this TestGame game)
    {
        game.Game.Do(game.Ui.onsetting);
        game.Click("btn_account");
        Assert.True(game.Ui.obj_account_popup!.ActiveSelf);
    }

    /// <summary>Signs the player in as the settings would, taking the name offered on a first sign-in.</summary>
    public static void SignIn(this TestGame game, string? name = null)
    {
        var gpgs = game.Gpgs();
        game.Game.Do(gpgs.pgs_login);
        if (gpgs.signInDialog is { IsOpen: true } dialog)
        {
            if (name is not null) game.Game.Type(new string('\b', 40) + name);
            game.Game.RunFrames(1);
            game.Game.Do(dialog.Confirm);
        }
        Assert.True(game.Await(() => gpgs.isLogin), "the sign-in did not succeed:\n" + string.Join("\n", game.Log));
        game.Settle();
    }

    static T Read<T>(TestGame game, Func<T> read)
    {
        T value = default!;
        game.Game.Do(() => value = read());
        return value;
    }
}
