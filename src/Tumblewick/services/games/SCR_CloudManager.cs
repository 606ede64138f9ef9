/*
 * Runs cloud saves and loads as chains of service callbacks: open the snapshot, commit or read it,
 * then record the outcome in lastStatus and clear isProcessing. GPGS_Save and GPGS_Load start the
 * chains, and routines wait on isProcessing before the panel is told the result. Both directions
 * share loadedData, isProcessing and lastStatus, so they must not overlap; the two GPGS_ methods
 * check this, while SaveToCloud and LoadFromCloud leave it to their caller. Local_Save and
 * Local_Clean touch just the device's preference store.
 */
using System.Collections;
using System.Text;
using Tumblewick.Platform.Games;
using Tumblewick.Platform.Scene;
using Tumblewick.Play;

namespace Tumblewick.Services.Games;

/// <summary>
/// Keeps one saved game, "game_save_data", in the player's account and moves one text between
/// it and the game, as UTF-8 both ways; when two saves meet, the one of the longer play is kept.
/// The settings' save and load controls save the progress record there and load it back,
/// asking before a loaded save replaces the progress on this device.
/// </summary>
public sealed class SCR_CloudManager : Singleton<SCR_CloudManager>
{
    public const string m_saveFileName = "game_save_data";

    /// <summary>
    /// True from the request to open the snapshot until the callback that ends the chain. A path
    /// that ends without clearing it would leave the routine waiting forever and the settings'
    /// controls blocked.
    /// </summary>
    public bool isProcessing { get; private set; }
    /// <summary>
    /// The text last handed to a save or read by a load. A failed or empty load leaves it as it
    /// was: after saving A, a load that reads null still passes A to its callback.
    /// </summary>
    public string? loadedData { get; private set; }
    public CloudData cloudData = new();
    public CloudPanel? panel;

    /// <summary>How the last snapshot step ended.</summary>
    public SnapshotStatus lastStatus { get; private set; } = SnapshotStatus.Success;
    bool _readNothing;

    IGamesService Games => Scene.Services.Games;

    public bool isAuthenticated => Games.IsAuthenticated;

    public static byte[] StringToBytes(string text) => Encoding.UTF8.GetBytes(text);
    public static string BytesToString(byte[] bytes) => Encoding.UTF8.GetString(bytes);

    // ---- saving ----

    public void SaveToCloud(string dataToSave)
    {
        var gpgs = SCR_GPGS.Instance;
        if (gpgs is not { isLogin: true }) return;
        // A sign-out leaves isLogin true, so the service itself is asked as well. When it says no,
        // a sign-in starts and this save is dropped, not retried afterwards.
        if (!isAuthenticated)
        {
            gpgs.pgs_login();
            return;
        }
        // Held in the field because the commit comes later, in OnFileOpenToSave, which takes the
        // text from here.
        loadedData = dataToSave;
        isProcessing = true;
        lastStatus = SnapshotStatus.Success;
        Games.OpenSnapshot(m_saveFileName, DataSource.ReadCacheOrNetwork, ConflictResolution.UseLongestPlaytime, OnFileOpenToSave);
    }

    void OnFileOpenToSave(SnapshotStatus status, SavedSnapshot? game)
    {
        if (status == SnapshotStatus.Success && game is not null)
        {
            Games.CommitSnapshot(game, SnapshotMetadataChange.Empty, StringToBytes(loadedData ?? ""), OnGameSave);
            return;
        }
        lastStatus = status;
        Scene.Log.Warn("Error opening Saved Game" + status);
        isProcessing = false;
    }

    void OnGameSave(SnapshotStatus status, SavedSnapshot? game)
    {
        lastStatus = status;
        if (status != SnapshotStatus.Success) Scene.Log.Warn("Error Saving" + status);
        isProcessing = false;
    }

    // ---- loading ----

    public void LoadFromCloud(Action<string?> afterLoadAction)
    {
        var gpgs = SCR_GPGS.Instance;
        if (gpgs is not { isLogin: true }) return;
        if (!isAuthenticated)
        {
            gpgs.pgs_login();
            return;
        }
        StartRoutine(LoadFromCloudRoutin(afterLoadAction));
    }

    IEnumerator LoadFromCloudRoutin(Action<string?> afterLoadAction)
    {
        isProcessing = true;
        lastStatus = SnapshotStatus.Success;
        _readNothing = false;
        Scene.Log.Info("Loading game progress from the cloud.");
        Games.OpenSnapshot(m_saveFileName, DataSource.ReadCacheOrNetwork, ConflictResolution.UseLongestPlaytime, OnFileOpenToLoad);
        while (isProcessing) yield return null;
        afterLoadAction(loadedData);
    }

    void OnFileOpenToLoad(SnapshotStatus status, SavedSnapshot? game)
    {
        if (status == SnapshotStatus.Success && game is not null)
        {
            Games.ReadSnapshot(game, OnGameLoad);
            return;
        }
        lastStatus = status;
        Scene.Log.Warn("Error opening Saved Game" + status);
        isProcessing = false;
    }

    void OnGameLoad(SnapshotStatus status, byte[]? data)
    {
        lastStatus = status;
        if (status == SnapshotStatus.Success) ProcessCloudData(data);
        else Scene.Log.Warn("Error reading Saved Game" + status);
        isProcessing = false;
    }

    /// <summary>
    /// The parameter hides the field of the same name, which stays untouched. An empty array is not
    /// null: it becomes an empty text in loadedData.
    /// </summary>
    public void ProcessCloudData(byte[]? cloudData)
    {
        if (cloudData is null)
        {
            _readNothing = true;
            Scene.Log.Info("No Data saved to the cloud");
            return;
        }
        loadedData = BytesToString(cloudData);
    }

    // ---- the preference store ----

    public void Local_Save()
    {
        var prefs = Scene.Prefs;
        var gm = GameManager.Instance;
        var stages = StageManager.Instance;
        // A manager without an instance has its keys written as 0, not skipped.
        prefs.SetInt("life", gm?.life ?? 0);
        prefs.SetInt("gain", gm?.gain ?? 0);
        prefs.SetInt("death", gm?.death ?? 0);
        prefs.SetInt("stagenum", stages?.stagenum ?? 0);
        prefs.SetInt("beststagenum", stages?.beststagenum ?? 0);
    }

    /// <summary>Deletes every key: the next start is a first start, with a new device identifier.</summary>
    public void Local_Clean() => Scene.Prefs.DeleteAll();

    // ---- the settings' controls ----

    /// <summary>Saves the progress record to the cloud and says how it went.</summary>
    public void GPGS_Save()
    {
        if (isProcessing || SCR_GPGS.Instance is not { isLogin: true } gpgs) return;
        cloudData = CloudProgress.FromGame();
        panel?.ShowResult("");
        SaveToCloud(cloudData.ToJson());
        // SaveToCloud leaves isProcessing false when it starts a sign-in instead, so nothing was
        // sent and no routine is needed.
        if (!isProcessing) { panel?.ShowResult(CloudPanel.SigningIn); return; }
        gpgs.cloud_upload?.SetActive(true);
        StartRoutine(AfterSave(gpgs));
    }

    IEnumerator AfterSave(SCR_GPGS gpgs)
    {
        while (isProcessing) yield return null;
        gpgs.checkLoadData();
        panel?.ShowResult(lastStatus == SnapshotStatus.Success ? CloudPanel.Saved : CloudPanel.SaveFailed);
    }

    /// <summary>Loads the progress record from the cloud and, once the player agrees, plays on from it.</summary>
    public void GPGS_Load()
    {
        if (isProcessing || SCR_GPGS.Instance is not { isLogin: true } gpgs) return;
        panel?.ShowResult("");
        gpgs.cloud_download?.SetActive(true);
        LoadFromCloud(text =>
        {
            gpgs.checkLoadData();
            Offer(text);
        });
        // Relies on StartRoutine running the routine to its first yield before returning, so that
        // a started load has already raised isProcessing. False is taken as a sign-in begun
        // instead; the callback will not come, so the indicator is hidden here.
        if (!isProcessing)
        {
            gpgs.checkLoadData();
            panel?.ShowResult(CloudPanel.SigningIn);
        }
    }

    void Offer(string? text)
    {
        // Status and _readNothing are checked before parsing, since in both cases the text may be
        // left from an earlier save or load.
        if (lastStatus != SnapshotStatus.Success) { panel?.ShowResult(CloudPanel.LoadFailed); return; }
        if (_readNothing) { panel?.ShowResult(CloudPanel.NothingSaved); return; }
        if (!CloudData.TryParse(text, out var cloud, out var problem))
        {
            Scene.Log.Warn("cloud save: the saved game is not a progress record (" + problem + "); the progress here is kept");
            panel?.ShowResult(CloudPanel.Unreadable);
            return;
        }
        cloudData = cloud;
        // Without a panel nobody can agree, so the game's progress stays and just cloudData has
        // changed.
        if (panel is null) return;
        panel.Confirm(cloud, CloudProgress.FromGame(), replace =>
        {
            if (!replace) { panel.ShowResult(CloudPanel.Kept); return; }
            CloudProgress.Apply(cloud);
            panel.ShowResult(CloudPanel.Loaded);
        });
    }
}
