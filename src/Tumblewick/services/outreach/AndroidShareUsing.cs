using Tumblewick.Platform.Device;
using Tumblewick.Platform.Scene;
using Tumblewick.Services.Games;

namespace Tumblewick.Services.Outreach;

/// <summary>
/// The share button: the system's share sheet offers the invitation and the game's store page to
/// whichever app the player picks. A share also reports the share achievement and records that
/// the player has shared; cancelling the sheet takes neither back.
/// </summary>
public sealed class AndroidShareUsing : Component
{
    /// <summary>The screens around it, with the activity that shows the share sheet; given by the scene's setup.</summary>
    public IOutreachScreens? screens;
    /// <summary>The invitation, sent as the subject (the two spaces and the blank lines are the game's own).</summary>
    public const string InvitationText = "Test your intelligence in  \n\n[ Tumblewick ]\n\n";
    public const string ShareKey = "share";
    /// <summary>The share sheet's title.</summary>
    public const string ChooserTitle = "Share Via";

    public string subject = "";

    /// <summary>
    /// The game's page in the Android app store, sent as the text: the store's page as the store
    /// button opens it, unless that store is only reachable from this computer (the server's
    /// stand-in pages on the loopback address, say), which no friend can open: then the page
    /// in the public store.
    /// </summary>
    public string body => StoreAddress.Shareable(Scene.Services.StoreRoot, StoreAddress.GamePackage);

    /// <summary>Reports an achievement by the game's name for it: the games service's, unless a check listens in.</summary>
    public Action<string> unlockAchievement = name => SCR_GPGS.Instance?.unlockachievement_single(name);

    public void Share()
    {
        subject = InvitationText;
        // reported only while signed in and before the key below exists, so only the first share counts
        unlockAchievement(ShareKey);
        Scene.Prefs.SetString(ShareKey, "1");
        var intent = new Intent();
        intent.setAction(Intent.ACTION_SEND);
        intent.setType("text/plain");
        intent.putExtra(Intent.EXTRA_SUBJECT, subject);
        intent.putExtra(Intent.EXTRA_TEXT, body);
        var chooser = Intent.createChooser(intent, ChooserTitle);
        CurrentActivity().startActivity(chooser);
    }

    /// <summary>On a desktop the game is its own activity: the share sheet is drawn over it.</summary>
    IActivity CurrentActivity() =>
        screens?.ShareActivity ?? throw new InvalidOperationException("no activity to start the share sheet from");
}
