using Tumblewick.Platform.Device;
using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Ui;

namespace Tumblewick.Screens;

/// <summary>
/// The share sheet a desktop shows in place of the phone's: the chooser's title, the text the
/// receiving app would get, a button that copies it to the clipboard and says whether it could,
/// and a close button. It answers the chooser of a plain-text send and nothing else, and lies
/// over whatever opened it without changing the popup state, as the system's sheet would.
/// </summary>
public sealed class ShareSheet : Singleton<ShareSheet>, IActivity
{
    public SceneObject? panel;
    public UiLabel? title, subjectText, bodyText;
    public SceneObject? copied, notCopied;

    /// <summary>The send intent on show, or null.</summary>
    public Intent? Shown { get; private set; }

    public bool IsOpen => panel is { ActiveInHierarchy: true };

    /// <summary>What the receiving app gets: the subject, then the text.</summary>
    public string SharedText => (Shown?.GetStringExtra(Intent.EXTRA_SUBJECT) ?? "") + (Shown?.GetStringExtra(Intent.EXTRA_TEXT) ?? "");

    public void startActivity(Intent intent)
    {
        var send = intent.Action == Intent.ACTION_CHOOSER ? intent.Target : intent;
        if (send is not { Action: Intent.ACTION_SEND, Type: "text/plain" })
            throw new InvalidOperationException($"no app here takes {send?.Action ?? intent.Action} of {send?.Type ?? "nothing"}");
        Shown = send;
        if (title is not null) title.Text = intent.GetStringExtra(Intent.EXTRA_TITLE) ?? "";
        if (subjectText is not null) subjectText.Text = (send.GetStringExtra(Intent.EXTRA_SUBJECT) ?? "").Trim();
        if (bodyText is not null) bodyText.Text = Readable(send.GetStringExtra(Intent.EXTRA_TEXT) ?? "");
        copied?.SetActive(false);
        notCopied?.SetActive(false);
        panel?.SetActive(true);
    }

    /// <summary>A long address shown on two lines, broken before its query; what is sent and copied stays whole.</summary>
    static string Readable(string text)
    {
        int query = text.IndexOf('?');
        return text.Length > 44 && query > 0 && !text.Contains('\n') ? text[..query] + "\n" + text[query..] : text;
    }

    /// <summary>What COPY puts on the clipboard: the shared text with no blanks left at the ends of its lines.</summary>
    public string CopiedText => string.Join('\n', SharedText.Split('\n').Select(line => line.TrimEnd()));

    public void Copy()
    {
        bool done = Scene.Services.Clipboard.Copy(CopiedText, Scene.Log);
        copied?.SetActive(done);
        notCopied?.SetActive(!done);
    }

    public void Close()
    {
        panel?.SetActive(false);
        Shown = null;
    }
}
