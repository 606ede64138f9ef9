/*
 * Checks which addresses the game asks the system to open and how the desktop opens them. The
 * first tests run a TestGame whose options carry a RecordingShell, so a GoURL call or a button
 * click ends as an entry in Opened. The later ones build a DesktopShell with a delegate in place
 * of the process start, which lets them inspect the ProcessStartInfo, see that it was never
 * reached, or make it throw.
 */
using System.ComponentModel;
using System.Diagnostics;
using Tumblewick.Platform.Device;
using Tumblewick.Platform.Log;
using Tumblewick.Setup;
using Tumblewick.Screens;

namespace Tumblewick.Tests;

/// <summary>The system's address opener as a check sees it: it only remembers what it was asked to open.</summary>
sealed class RecordingShell : ISystemShell
{
    public readonly List<string> Opened = new();

    public bool OpenAddress(string address, GameLog log)
    {
        Opened.Add(address);
        return true;
    }
}

public class LinkTests
{
    [Fact]
    public void Link_keywords_open_their_pages_with_their_log_lines()
    {
        // A null Opens means nothing may be opened, and a null Line means no particular log line
        // is expected. Only Korean gets its own csPage: the Japanese row expects the English one.
        var rows = new (string? Keyword, string Language, string? Opens, string? Line)[]
        {
            ("csPage", "English", UIManager.csPage_en, null),
            ("csPage", "Japanese", UIManager.csPage_en, null),
            ("csPage", "Korean", UIManager.csPage_ko, null),
            ("chungyak", "English", UIManager.chungyak, "22"),
            ("facebook", "Korean", UIManager.facebook, "22"),
            (null, "English", null, "@@ url is null"),
            ("somewhere", "English", null, null),
        };
        foreach (var (keyword, language, opens, line) in rows)
        {
            // Shell and game are new for each row, so Opened can be compared whole, without
            // addresses left from the row before.
            var shell = new RecordingShell();
            using var t = new TestGame(options: new GameOptions { Language = language, Shell = shell });
            // Starting the game may log lines of its own, so only those added after this count are
            // judged.
            int before = t.Log.Count;
            t.Game.Do(() => t.Ui.GoURL(keyword));
            Assert.Equal(opens is null ? Array.Empty<string>() : new[] { opens }, shell.Opened);
            var lines = t.Log.Skip(before).ToList();
            if (line is not null) Assert.Contains(line, lines);
            // Silence is demanded of csPage alone; the "somewhere" row also has a null Line, but
            // what it logs is left unchecked.
            if (keyword is "csPage") Assert.Empty(lines);
        }
    }

    [Fact]
    public void The_settings_link_buttons_and_the_store_page_open_with_the_system()
    {
        var shell = new RecordingShell();
        using var t = new TestGame(options: new GameOptions { Shell = shell });
        t.Game.Do(() => t.Ui.onsetting());
        t.Game.Click("btn_support");
        t.Game.Click("btn_community");
        t.Game.Do(() => t.Ui.go_market());
        // The list is compared in order, so it also shows that each of the three actions opened
        // exactly one address.
        Assert.Equal(new[] { UIManager.csPage_en, UIManager.facebook, t.Scene.Services.StoreRoot + "/store/apps/details?id=" + UIManager.packageName }, shell.Opened);
    }

    [Fact]
    public void Every_address_of_the_build_is_a_web_address()
    {
        foreach (var a in new[] { UIManager.csPage_ko, UIManager.csPage_en, UIManager.chungyak, UIManager.facebook, UIManager.storePage })
            Assert.True(WebAddress.IsWeb(a, out _), a);
    }

    [Fact]
    public void The_desktop_opens_web_addresses_as_one_argument_of_the_opener_and_never_through_a_shell()
    {
        var started = new List<ProcessStartInfo>();
        // Returning true plays the part of a process that started, so OpenAddress can report
        // success without launching anything.
        var shell = new DesktopShell(info => { started.Add(info); return true; });
        using var log = new GameLog(null, false);
        Assert.True(shell.OpenAddress("https://tumblewick.example/support/en?a=1&b=$(reboot)", log));
        Assert.True(shell.OpenAddress("HTTP://Tumblewick.Example/x", log));
        Assert.Equal(2, started.Count);
        foreach (var info in started)
        {
            Assert.Equal(DesktopShell.Opener, info.FileName);
            Assert.False(info.UseShellExecute);
            // With a single argument and no shell, the & and $(reboot) of the first address stay
            // plain characters of that argument.
            Assert.Single(info.ArgumentList);
        }
        Assert.Equal("https://tumblewick.example/support/en?a=1&b=$(reboot)", started[0].ArgumentList[0]);
        Assert.Equal("http://tumblewick.example/x", started[1].ArgumentList[0]);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("market://details?id=example.tumblewick")]
    [InlineData("ftp://tumblewick.example/")]
    [InlineData("tumblewick.example/support")]
    [InlineData("--help")]
    [InlineData("https://tumblewick.example/a b")]
    [InlineData("https://tumblewick.example/\n--new-window")]
    [InlineData("")]
    public void The_desktop_refuses_anything_but_web_addresses(string address)
    {
        bool started = false;
        // The assignment is also the delegate's result, so a wrongly started process would both
        // set the flag and count as a success.
        var shell = new DesktopShell(_ => started = true);
        using var log = new GameLog(null, false);
        Assert.False(shell.OpenAddress(address, log));
        Assert.False(started);
        Assert.Contains(log.Lines, l => l.StartsWith(GameLog.WarningMark + "not opening"));
    }

    [Fact]
    public void A_desktop_without_an_opener_logs_it_and_plays_on()
    {
        // Process.Start throws this exception type when the program can't be found; OpenAddress
        // has to turn it into false and a log line carrying its message.
        var shell = new DesktopShell(_ => throw new Win32Exception(2, "No such file or directory"));
        using var log = new GameLog(null, false);
        Assert.False(shell.OpenAddress(UIManager.facebook, log));
        Assert.Contains(log.Lines, l => l.Contains("could not open") && l.Contains("No such file"));
    }
}
