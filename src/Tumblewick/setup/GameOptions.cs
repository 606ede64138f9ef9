using System.Numerics;
using Tumblewick.Platform.Audio;
using Tumblewick.Platform.Device;
using Tumblewick.Platform.Notifications;

namespace Tumblewick.Setup;

/// <summary>How a run of the game is set up: where it keeps its data and what the device reports.</summary>
public sealed record GameOptions
{
    /// <summary>The data folder (preferences, log); on Linux ~/.local/share/Tumblewick by default.</summary>
    public string? DataFolder { get; init; }
    /// <summary>A folder of stage templates to play instead of the shipped ones.</summary>
    public string? StageFolder { get; init; }
    public string Language { get; init; } = "English";
    public string NetworkCountry { get; init; } = "";
    public bool NetworkReachable { get; init; } = true;
    public bool IsAndroid { get; init; } = true;
    public Vector2 ScreenSize { get; init; } = new(1080, 2340);
    public int Seed { get; init; } = 20261222;
    public bool LogToConsole { get; init; } = true;
    /// <summary>
    /// Game code that throws is stopped and logged so play goes on. Headless runs are checks, so
    /// by default a run that logged such a fault fails when it is disposed; a check that breaks
    /// the game on purpose says so here.
    /// </summary>
    public bool FaultsAllowed { get; init; }
    public IAudioOutput? Audio { get; init; }
    /// <summary>The device clock; the real one unless a check sets the time.</summary>
    public Func<DateTimeOffset>? Now { get; init; }
    /// <summary>The desktop's notification service for notifications that fall due; by default they are only logged.</summary>
    public IDesktopNotifier? Notifier { get; init; }

    public static string DefaultDataFolder() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Tumblewick");

    internal DeviceInfo Device() => new()
    {
        IsAndroid = IsAndroid,
        Language = Language,
        NetworkCountry = NetworkCountry,
        NetworkReachable = NetworkReachable,
    };
}
