using Tumblewick.Services.Outreach;
using Tumblewick.Setup;

namespace Tumblewick.Tests;

/// <summary>One store address for the store button, the more-games icons and the share text; what is shared is never an address only this computer reaches.</summary>
public class StorePageTests
{
    const string Package = "com.quorvale.tumblewick";

    static (string Opened, string Shared) StoreButtonAndShare(GameOptions options)
    {
        var shell = new RecordingShell();
        using var t = new TestGame(options: options with { Shell = shell, SkipIntro = true });
        t.Game.Do(() => t.Ui.go_market());
        t.Click("btn_setting");
        t.Click("btn_share");
        return (shell.Opened.Single(), Tumblewick.Screens.ShareSheet.Instance!.Shown!.GetStringExtra(Tumblewick.Platform.Device.Intent.EXTRA_TEXT)!);
    }

    [Theory]
    // the default: the server's stand-in pages on this computer open, friends get the public store's page
    [InlineData(null, null, "http://127.0.0.1:33364/store/apps/details?id=" + Package, "https://tumblewick.example/store/apps/details?id=" + Package)]
    // a store of its own: the button and the share are the one page
    [InlineData(null, "https://store.example.net", "https://store.example.net/store/apps/details?id=" + Package, "https://store.example.net/store/apps/details?id=" + Package)]
    // a server reached on the home network is no address for friends either
    [InlineData("http://192.168.1.20:33364", null, "http://192.168.1.20:33364/store/apps/details?id=" + Package, "https://tumblewick.example/store/apps/details?id=" + Package)]
    public void The_store_button_and_the_share_use_the_one_store_address(string? server, string? store, string opened, string shared)
    {
        var options = new GameOptions { Store = store is null ? null : new Uri(store) };
        options = options with { Server = new Uri(server ?? "http://127.0.0.1:33364") };
        var (o, s) = StoreButtonAndShare(options);
        Assert.Equal(opened, o);
        Assert.Equal(shared, s);
        Assert.False(StoreAddress.IsLocal(s));
    }

    [Theory]
    [InlineData("http://127.0.0.1:33364", true)]
    [InlineData("http://localhost:8080", true)]
    [InlineData("http://[::1]:33364", true)]
    [InlineData("http://10.0.0.4", true)]
    [InlineData("http://172.20.1.1", true)]
    [InlineData("http://169.254.3.3", true)]
    [InlineData("http://[fd00::1]", true)]
    [InlineData("http://172.32.0.1", false)]
    [InlineData("https://store.example.net", false)]
    [InlineData("https://8.8.8.8", false)]
    public void Loopback_private_and_link_local_addresses_are_local(string address, bool local) =>
        Assert.Equal(local, StoreAddress.IsLocal(address));

    [Fact]
    public void The_store_option_takes_a_web_address_on_the_command_line_and_in_the_settings_file()
    {
        Assert.Equal(new Uri("https://store.example.net"), CommandLine.Parse(["--store", "https://store.example.net"]).Game.Store);
        Assert.Null(CommandLine.Parse([]).Game.Store);
        var e = Assert.Throws<ArgumentException>(() => CommandLine.Parse(["--store", "file:///etc/passwd"]));
        Assert.Contains("--store wants an http or https address", e.Message);
    }
}
