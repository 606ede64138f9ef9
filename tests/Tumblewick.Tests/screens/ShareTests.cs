using System.Text.Json;
using Tumblewick.Platform.Desktop;
using Tumblewick.Platform.Device;
using Tumblewick.Platform.Input;
using Tumblewick.Platform.Log;
using Tumblewick.Screens;
using Tumblewick.Services.Outreach;
using Tumblewick.Setup;
using Tumblewick.Play;

namespace Tumblewick.Tests;

/// <summary>The clipboard as a check sees it: it keeps what it was given, or refuses.</summary>
sealed class RecordingClipboard(bool works = true) : IClipboard
{
    public readonly List<string> Copied = new();

    public bool Copy(string text, GameLog log)
    {
        if (works) Copied.Add(text);
        return works;
    }
}

/// <summary>
/// Sharing from the settings: the achievement, the record of the share and the share sheet, in
/// that order; and the desktop's sheet, its copy button and the back key.
/// </summary>
public class ShareTests
{
    const string Server = "http://127.0.0.1:33364";
    // the default store is the server's stand-in on this computer: a share sends the public page
    const string StorePage = "https://tumblewick.example/store/apps/details?id=com.quorvale.tumblewick";

    /// <summary>
    /// The games service's rule for an achievement, watched at the moment sharing asks: reported
    /// only while signed in and while no key of its name is stored.
    /// </summary>
    sealed class Achievements(TestGame t)
    {
        public bool SignedIn;
        public readonly List<string> Reported = new();
        public readonly List<bool> KeyStoredWhenAsked = new();

        public void Unlock(string name)
        {
            bool stored = t.Game.Prefs.HasKey(name);
            KeyStoredWhenAsked.Add(stored);
            Assert.False(ShareSheet.Instance!.IsOpen, "the sheet opened before the achievement was asked for");
            if (SignedIn && !stored) Reported.Add(name);
        }
    }

    static (TestGame, Achievements) Game(RecordingClipboard? clipboard = null)
    {
        // the store page is under the server's address; nothing here talks to it
        var t = new TestGame(options: new GameOptions { Clipboard = clipboard, Server = new Uri(Server) });
        var achievements = new Achievements(t);
        t.Game.Find("btn_share")!.Get<AndroidShareUsing>()!.unlockAchievement = achievements.Unlock;
        t.Game.Do(t.Ui.onsetting);
        return (t, achievements);
    }

    static void Share(TestGame t)
    {
        t.Game.Click("btn_share");
        Assert.True(ShareSheet.Instance!.IsOpen);
        t.Game.Click("btn_share_close");
    }

    static string? SavedShare(TestGame t)
    {
        t.Game.Prefs.WaitForWrites();
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(t.DataFolder, "prefs.json")));
        return doc.RootElement.GetProperty("strings").TryGetProperty("share", out var v) ? v.GetString() : null;
    }

    [Fact]
    public void A_first_share_while_signed_out_stores_the_share_so_no_later_share_reports_the_achievement()
    {
        var (t, achievements) = Game();
        using (t)
        {
            Share(t);
            Assert.Equal("1", SavedShare(t));
            achievements.SignedIn = true;
            Share(t);
            Share(t);
            Assert.Empty(achievements.Reported);
            Assert.Equal(new[] { false, true, true }, achievements.KeyStoredWhenAsked);
            Assert.Equal(new[] { "share" }, t.Game.Prefs.Strings.Keys.Where(k => k == "share"));
            Assert.False(t.Game.Prefs.Ints.ContainsKey("share"));
        }
    }

    [Fact]
    public void A_first_share_while_signed_in_reports_the_achievement_once_before_the_share_is_stored()
    {
        var (t, achievements) = Game();
        using (t)
        {
            achievements.SignedIn = true;
            Share(t);
            Share(t);
            Assert.Equal(new[] { "share" }, achievements.Reported);
            Assert.Equal(new[] { false, true }, achievements.KeyStoredWhenAsked);
            Assert.Equal("1", t.Game.Prefs.GetString("share"));
            Assert.Equal("1", SavedShare(t));
        }
    }

    [Fact]
    public void The_sheet_is_titled_Share_Via_and_carries_the_invitation_as_subject_and_the_store_page_as_text()
    {
        var clipboard = new RecordingClipboard();
        var (t, _) = Game(clipboard);
        using (t)
        {
            t.Game.Click("btn_share");
            var sheet = ShareSheet.Instance!;
            Assert.Equal(Intent.ACTION_SEND, sheet.Shown!.Action);
            Assert.Equal("text/plain", sheet.Shown.Type);
            Assert.Equal("Test your intelligence in  \n\n[ Tumblewick ]\n\n", sheet.Shown.GetStringExtra(Intent.EXTRA_SUBJECT));
            Assert.Equal(StorePage, sheet.Shown.GetStringExtra(Intent.EXTRA_TEXT));
            Assert.Equal("Share Via", sheet.title!.Text);
            Assert.Contains(t.Game.DrawnTexts(), text => text.EndsWith("[ Tumblewick ]"));
            // the sheet lies over the settings without changing what is open
            Assert.Equal(Popup.Settings, t.Ui.is_popup);

            t.Game.Click("btn_share_copy");
            // copied without the blanks at the ends of the invitation's lines
            Assert.Equal("Test your intelligence in\n\n[ Tumblewick ]\n\n" + StorePage, clipboard.Copied.Single());
            Assert.True(sheet.copied!.ActiveSelf);
            Assert.False(sheet.notCopied!.ActiveSelf);
        }
    }

    [Fact]
    public void A_copy_that_fails_says_so()
    {
        var (t, _) = Game(new RecordingClipboard(works: false));
        using (t)
        {
            t.Game.Click("btn_share");
            t.Game.Click("btn_share_copy");
            Assert.True(ShareSheet.Instance!.notCopied!.ActiveSelf);
            Assert.False(ShareSheet.Instance.copied!.ActiveSelf);
        }
    }

    [Fact]
    public void The_back_key_closes_the_sheet_first_and_then_the_settings()
    {
        var (t, _) = Game();
        using (t)
        {
            t.Game.Click("btn_share");
            t.Game.Tap(Key.Escape);
            t.Game.RunFrames(1);
            Assert.False(ShareSheet.Instance!.IsOpen);
            Assert.Equal(Popup.Settings, t.Ui.is_popup);
            t.Game.Tap(Key.Escape);
            t.Game.RunFrames(1);
            Assert.Equal(Popup.None, t.Ui.is_popup);
        }
    }
}

/// <summary>The desktop's clipboard through the desktop's own tools, started as programs with their arguments as a list.</summary>
public class DesktopClipboardTests
{
    [Fact]
    public void The_text_goes_to_the_first_tool_found_on_its_input_never_through_a_shell()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var bin = TempFolder.Make("tools");
        var got = Path.Combine(bin, "got");
        // a stand-in xclip that keeps its arguments and its input
        var tool = Path.Combine(bin, "xclip");
        File.WriteAllText(tool, $"#!/bin/sh\nprintf '%s|' \"$@\" > '{got}.args'\ncat > '{got}'\n");
        File.SetUnixFileMode(tool, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        UntilItRuns(tool);
        var log = new GameLog(null, toConsole: false);
        const string text = "Test  \n$(touch pwned) `id` ; rm -rf /\nhttp://127.0.0.1:33364/store/apps/details?id=a&b";
        Assert.True(new DesktopClipboard(bin, sdl: false).Copy(text, log));
        Assert.Equal(text, File.ReadAllText(got));
        Assert.Equal("-selection|clipboard|", File.ReadAllText(got + ".args"));
        Assert.False(File.Exists(Path.Combine(bin, "pwned")));
        Assert.Contains("copied to the clipboard with xclip", log.Lines);
    }

    /// <summary>
    /// A script just written can be "busy" for a moment when another check starts a process in
    /// between (the new process holds the file open until it runs): wait until it runs.
    /// </summary>
    static void UntilItRuns(string script)
    {
        for (int tries = 0; ; tries++)
            try
            {
                using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(script) { RedirectStandardInput = true });
                p!.StandardInput.Close();
                p.WaitForExit();
                return;
            }
            catch (System.ComponentModel.Win32Exception) when (tries < 50) { Thread.Sleep(10); }
    }

    [Fact]
    public void Without_a_tool_or_the_windows_clipboard_the_copy_fails_with_a_reason()
    {
        using var bin = TempFolder.Make("notools");
        if (OperatingSystem.IsLinux()) File.CreateSymbolicLink(Path.Combine(bin, "xsel"), "/bin/false");
        var log = new GameLog(null, toConsole: false);
        Assert.False(new DesktopClipboard(bin, sdl: false).Copy("x", log));
        Assert.Contains(log.Lines, l => l.StartsWith(GameLog.WarningMark + "could not copy to the clipboard") && (!OperatingSystem.IsLinux() || l.Contains("xsel failed with exit code 1")));
    }
}
