using Quillbrook.Engine;
using Quillbrook.Platform;
using Quillbrook.Ads;
using Quillbrook.Common;
using Quillbrook.Data;
using Quillbrook.UI;

namespace Quillbrook.Monetisation;

/// The game's one door to the outside: rewarded videos and where their result goes, the banner,
/// purchases, sharing a result, the store page and the clock. The leaderboard calls only log.
public class GAEvent : MonoSingleton<GAEvent>
{
    public enum EAdName { unknow = 0, open = 1, resume = 2, pause = 3, end = 4, test = 5, overVideo = 6, doubleVideo = 7 }

    public const string ShareTag = " #Tallowfen ";

    public bool m_Pause;
    public bool m_Resume;
    public DateTime m_PauseDate;
    public DateTime m_ResumeDate;

    /// The clock the facade hands out; tests set their own.
    public Func<DateTime> Now { get; set; } = static () => DateTime.Now;

    bool _listingReported;

    /// The deployment settings of the running scene; the built-in defaults when none were installed.
    internal static GameSettings Settings() => Scene.Current.Services.GetOrAdd(static () => new GameSettings());

    // ---- rewarded videos ---------------------------------------------------------------------------

    public bool FetchVideo() => AdNetworksManager.Current.RewardedVideoLoaded("");

    /// Shows the loaded video; without one nothing is asked and no result will come.
    public void ShowVideo()
    {
        if (!FetchVideo()) return;
        AdNetworksManager.Current.ShowRewardedVideo(watched =>
        {
            if (watched) OnRewardedVideoFinishCallBack();
            else OnRewardedVideoFailCallBack();
        }, "", false, "", null);
    }

    public void OnRewardedVideoFinishCallBack() => Route(watched: true);
    public void OnRewardedVideoFailCallBack() => Route(watched: false);

    // the purpose goes back to unknow after each result, so a late second answer does nothing
    static void Route(bool watched)
    {
        var flow = GameManager.Instance;
        flow.m_isCallback = 2;
        switch (flow.m_showVideoType)
        {
            case EAdName.test:
                flow.RewardVideoEnd(watched);
                break;
            case EAdName.overVideo:
                flow.RewardVideoGetMoney(watched);
                break;
            case EAdName.doubleVideo:
                if (watched) GameDataManager.Instance.DoubleMoney();
                break;
        }
        flow.m_showVideoType = EAdName.unknow;
        flow.VideoResultArrived();
    }

    public void OnBigAdCloseCallBack() => GameManager.Instance.BigVideoEnd(true);

    public void ResetTimer()
    {
        if (m_Resume)
        {
            m_ResumeDate = GetUTC();
            m_Resume = false;
        }
        if (m_Pause)
        {
            m_PauseDate = GetUTC();
            m_Pause = false;
        }
    }

    public void HideBanner() => AdNetworksManager.Current.HideBanner();

    // ---- purchases ----------------------------------------------------------------------------------

    static PurchaserManager Purchaser => PurchaserManager.Instance;

    public void NoAD() => Purchaser.BuyProductID(Purchaser.removeAds);
    public void Purchase100() => Purchaser.BuyProductID(Purchaser.coin1);
    public void Purchase550() => Purchaser.BuyProductID(Purchaser.coin2);
    public void Purchase1150() => Purchaser.BuyProductID(Purchaser.coin3);
    public void Restore() => Purchaser.RestorePurchases();

    // ---- sharing and the store page ---------------------------------------------------------------

    /// The text shared after a game: the score's words in the classic mode, the level words in the
    /// others, then the tag and the listing address.
    public string ShareText(int score)
    {
        var words = Localization.instance;
        var text = GameDataManager.Instance.m_GameMode == 0
            ? words.GetLable("ShareWords") + score.ToString(System.Globalization.CultureInfo.InvariantCulture) + words.GetLable("ShareWordsLast")
            : words.GetLable("LEVELSHARE");
        return text + ShareTag + ListingAddress();
    }

    /// The desktop has no share sheet: the text goes to the clipboard, the screenshot stays in its
    /// file, and a toast says both.
    public void Share(int score)
    {
        var body = ShareText(score);
        var app = Scene.Current.App;
        app.CopyToClipboard(body);
        var file = ConfigeManager.ScreenshotPath();
        var shot = file != null && File.Exists(file);
        Log.Info(shot ? $"share: the text is on the clipboard; the screenshot is {file}" : "share: the text is on the clipboard; there is no screenshot");
        var words = Localization.instance;
        GameUIManager.Instance.ShowToast(shot ? words.GetLable("SHARE_COPIED", file, StoreTexts.Sheet) : words.GetLable("SHARE_COPIED_NOSHOT", StoreTexts.Sheet));
    }

    /// Opens the game's listing page in the browser.
    public void OpenUrl()
    {
        var url = ListingAddress();
        if (url.Length > 0) Scene.Current.App.OpenUrl(url);
    }

    /// The public address of the game's listing: https, the host and path of the settings, the
    /// application identifier as the "id" query value; "" (logged once) when the settings do not
    /// make a sound https address.
    public string ListingAddress()
    {
        var settings = Settings();
        var host = settings.Get("store.listing_host").Trim();
        var path = settings.Get("store.listing_path").Trim();
        if (!path.StartsWith('/')) path = "/" + path;
        var query = "?id=" + Uri.EscapeDataString(Scene.Current.App.Identifier);
        var text = "https://" + host + path + query;
        // the host must be the whole authority and the path a plain path: nothing else rides along
        if (host.Length > 0 && Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps
            && string.Equals(uri.Authority, host, StringComparison.OrdinalIgnoreCase) && uri.Query == query && uri.Fragment.Length == 0)
            return uri.AbsoluteUri;
        if (!_listingReported)
        {
            _listingReported = true;
            Log.Warning("store page: store.listing_host and store.listing_path do not make an https address; sharing goes without it and the page is not opened");
        }
        return "";
    }

    // ---- leaderboard and clock --------------------------------------------------------------------

    public void ShowGameCenter() => Log.Info("game center");
    public void SubmitScore(int score) => Log.Info("submit score");

    public DateTime GetUTC() => Now();
}
