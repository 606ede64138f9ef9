using System.Collections;
using Tumblewick.Platform.Log;
using Tumblewick.Platform.Net;
using Tumblewick.Platform.Scene;
using Tumblewick.Play;

namespace Tumblewick.Services.Retention;

/// <summary>
/// The installation's permanent identifier and the reward check. The identifier is a random UUID
/// made on the first start and kept in the preferences; its last group of twelve hexadecimal
/// digits is the short form the player sees ("ID : ...") and tells support, and the key under
/// which the reward server keeps balls granted to the device. The reward check posts the short
/// form and adds the balls the server answers with.
/// </summary>
public sealed class UUIDManager : Singleton<UUIDManager>
{
    /// <summary>The screens that show the identifier and the reward check's answer; given by the scene's setup.</summary>
    public IRetentionScreens? screens;
    public const string PrefKey = "UUID";
    public const int RewardPort = 33364;
    public const string RewardPath = "/QuorvaleGameData/GameReward.aspx";
    /// <summary>The answer is a number; a longer body is not the reward server.</summary>
    const int MaxAnswerBytes = 4096;
    /// <summary>How much of an answer goes into the log line.</summary>
    const int LoggedAnswerLength = 200;

    string _uuid = "", _short = "";

    /// <summary>The full identifier: 36 characters, upper-case hexadecimal in groups 8-4-4-4-12.</summary>
    public static string uuid => Instance?._uuid ?? "";

    /// <summary>The short identifier: the last twelve characters of <see cref="uuid"/>.</summary>
    public static string uuid_short => Instance?._short ?? "";


    /// <summary>The game's identifier on the reward server.</summary>
    public string gameID = "1352";
    public string userStatus = "";
    public bool isProcessing;
    /// <summary>The reward check's port, fixed for the game; checks point it at a server of their own.</summary>
    public int rewardPort = RewardPort;

    protected internal override void Start()
    {
        if (IsTheInstance) getUUID();
    }

    public void getUUID()
    {
        var prefs = Scene.Prefs;
        if (prefs.HasKey(PrefKey)) _uuid = prefs.GetString(PrefKey);
        else
        {
            _uuid = Guid.NewGuid().ToString("D").ToUpperInvariant();
            prefs.SetString(PrefKey, _uuid);
            // written at this frame's end like every change: the short form may already be with
            // support, and a run that ended before it was on disk would come back as another device
        }
        _short = _uuid.Length >= 24 ? _uuid[24..] : _uuid;
        Scene.Log.Info(_short);
        screens?.ShowIdentifier("ID : " + _short);
        userStatus = "idx=" + _short + "&gameid=" + gameID;
    }

    /// <summary>The reward-check control: shows the network notice when offline, then asks the server.</summary>
    public void RequestRewardCheck()
    {
        screens?.NoticeNoNetwork();
        StartRoutine(PostNetworking());
    }

    /// <summary>The reward form: the game's identifier naming the status field, then the device and the game.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> RewardForm() =>
    [
        new(gameID, userStatus),
        new("idx", _short),
        new("gameid", gameID),
    ];

    /// <summary>The reward check's address: the publisher's server's host on the reward port, plain HTTP.</summary>
    public Uri RewardAddress() =>
        new UriBuilder(Uri.UriSchemeHttp, Scene.Services.Server.Host, rewardPort, RewardPath).Uri;

    IEnumerator PostNetworking()
    {
        if (!Scene.Services.Device.NetworkReachable || isProcessing)
        {
            Scene.Log.Info("network-Error");
            yield break;
        }
        isProcessing = true;
        WebAnswer? answer = null;
        string claim = RewardClaim.Pending(Scene.Prefs);
        Scene.Services.Http.PostForm(RewardAddress(), [.. RewardForm(), new(RewardClaim.Field, claim)], MaxAnswerBytes, a => answer = a);
        while (answer is null) yield return null;

        Scene.Log.Info("postData : " + LogText.Clip(answer.Body, LoggedAnswerLength));
        var (n, problem) = RewardAnswer.Read(answer);
        RewardClaim.Settle(Scene.Prefs, answer, problem is null);
        if (problem is not null) Scene.Log.Warn("reward check: no reward read, " + problem);
        if (n <= 0) Scene.Log.Info("no rewards");
        else
        {
            Scene.Log.Info("get rewards" + LogText.Clip(answer.Body, LoggedAnswerLength));
            if (GameManager.Instance is { } gm)
            {
                // the counters keep under their ceiling: a grant they cannot hold gives as many as they can
                int room = Math.Max(0, StoredCounts.MaxCount - Math.Max(gm.life, gm.gain));
                if (n > room)
                {
                    Scene.Log.Warn($"reward check: {n} balls do not fit the ball counter; {room} given");
                    n = room;
                }
                if (n > 0) gm.f_life_plus_multi(n);
            }
        }
        screens?.ShowRewardAnswer(n);
        isProcessing = false;
    }
}
