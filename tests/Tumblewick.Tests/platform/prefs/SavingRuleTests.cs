using Tumblewick.Platform.Log;
using Tumblewick.Platform.Prefs;
using Tumblewick.Services.Outreach;
using Tumblewick.Setup;

namespace Tumblewick.Tests;

/// <summary>
/// One rule for saving: whatever the player changes is on disk by the end of the frame it
/// happened in, with no quit and no other save after it, so an app the phone kills at once
/// still has it on its next start.
/// </summary>
public class SavingRuleTests
{
    static void Settings(TestGame t) => t.Click("btn_setting");

    // what the player does, the key, what the next start finds there
    static readonly (string What, Action<TestGame> Act, string Key, object Expected)[] Rows =
    {
        ("switches the music off", t => { Settings(t); t.Click("btn_bgm"); }, "bgm_ison", -1),
        ("switches the sounds off", t => { Settings(t); t.Click("btn_se"); }, "se_ison", -1),
        ("switches the reminders off", t => { Settings(t); t.Click("btn_push"); }, "push", -1),
        ("picks a language", t => { Settings(t); t.Click("btn_language"); t.Click("btn_lang_German"); }, "sl", "German"),
        ("loses a ball", t => { t.DropOnFrame(t.Ball); t.Game.RunFrames(t.SecondsToFrames(1)); }, "life", 2),
        ("takes the next stage", t => { t.Game.Do(t.Ui.next_stage_UI); t.Game.RunFrames(70); t.Click("btn_next"); }, "stagenum", 2),
        ("agrees to rate", t => { t.Game.Do(t.Ui.checkRateDone); t.Click("btn_rate_now"); }, "rate", 1),
    };

    public static TheoryData<string> Changes => new(Rows.Select(r => r.What));

    [Theory]
    [MemberData(nameof(Changes))]
    public void What_the_player_changes_is_on_disk_when_the_frame_ends(string what)
    {
        var (_, act, key, expected) = Rows.Single(r => r.What == what);
        using var t = new TestGame(stages: Fixtures.Stages((1, Fixtures.Lab)), ints: new() { ["life"] = 3 }, frames: 30);
        act(t);
        // a second start on the same data, the first never told to leave
        using var again = t.StartAgain();
        object found = expected is int ? again.Prefs.GetInt(key, int.MinValue) : again.Prefs.GetString(key);
        Assert.True(expected.Equals(found), $"the player {what}: the next start found \"{key}\" = {found}, not {expected}");
    }

    [Fact]
    public void A_frame_that_changes_nothing_writes_nothing()
    {
        using var t = new TestGame(stages: Fixtures.Stages((1, Fixtures.Lab)), frames: 30);
        t.Game.Prefs.WaitForWrites();
        var file = Path.Combine(t.DataFolder, "prefs.json");
        var before = File.GetLastWriteTimeUtc(file);
        File.SetLastWriteTimeUtc(file, before.AddHours(-1)); // any write now shows
        t.Game.RunFrames(120);
        t.Game.Prefs.WaitForWrites();
        Assert.Equal(before.AddHours(-1), File.GetLastWriteTimeUtc(file));
    }

    [Fact]
    public void Withdrawing_the_privacy_consent_leaves_nothing_on_disk_for_the_next_start()
    {
        using var t = new TestGame(stages: Fixtures.Stages((1, Fixtures.Lab)), ints: new() { ["life"] = 7, ["stagenum"] = 1 },
            strings: new() { [GDPRManager.ConsentKey] = "0123456789AB" }, options: new GameOptions { NetworkCountry = "de" }, frames: 30);
        t.Click("btn_setting");
        t.Click("btn_privacy");
        t.Click("btn_gdpr_withdraw");
        t.Click("btn_erase_quit");
        t.Game.Prefs.WaitForWrites();
        // the file as the next start would read it
        using var log = new GameLog(null, false);
        var left = new PrefStore(t.DataFolder, log);
        Assert.Empty(left.Ints);
        Assert.Empty(left.Strings);
    }
}
