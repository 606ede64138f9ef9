namespace Tumblewick.Platform.Device;

/// <summary>
/// The part of Android's intents the game uses to hand text to another app: an action, a type,
/// named extras, and a chooser wrapped round it with a title. On a desktop the host answers it
/// with a sheet of its own (<see cref="IActivity"/>).
/// </summary>
public sealed class Intent
{
    public const string ACTION_SEND = "android.intent.action.SEND";
    public const string ACTION_CHOOSER = "android.intent.action.CHOOSER";
    public const string EXTRA_SUBJECT = "android.intent.extra.SUBJECT";
    public const string EXTRA_TEXT = "android.intent.extra.TEXT";
    public const string EXTRA_INTENT = "android.intent.extra.INTENT";
    public const string EXTRA_TITLE = "android.intent.extra.TITLE";

    readonly List<(string Name, string Value)> _extras = new();

    public string? Action { get; private set; }
    public string? Type { get; private set; }
    /// <summary>For a chooser: the intent it offers the apps.</summary>
    public Intent? Target { get; private set; }

    public Intent setAction(string action)
    {
        Action = action;
        return this;
    }

    public Intent setType(string type)
    {
        Type = type;
        return this;
    }

    /// <summary>Puts a text extra; a name put again takes the new text.</summary>
    public Intent putExtra(string name, string value)
    {
        _extras.RemoveAll(e => e.Name == name);
        _extras.Add((name, value));
        return this;
    }

    public string? GetStringExtra(string name) => _extras.FirstOrDefault(e => e.Name == name).Value;

    /// <summary>The system's app chooser offering <paramref name="target"/>, under a title.</summary>
    public static Intent createChooser(Intent target, string title)
    {
        var chooser = new Intent { Target = target }.setAction(ACTION_CHOOSER);
        return chooser.putExtra(EXTRA_TITLE, title);
    }
}

/// <summary>The app's current activity as the game asks it to start another.</summary>
public interface IActivity
{
    void startActivity(Intent intent);
}
