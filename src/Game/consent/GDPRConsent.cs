using System.Collections;
using System.IO.Compression;
using System.Net;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using Quillbrook.Engine;
using Quillbrook.Platform;
using EngineLog = Quillbrook.Engine.Log;
using Quillbrook.Ads;
using Quillbrook.Common;
using Quillbrook.UI;

namespace Quillbrook.Consent;

/// Settles the player's consent once per launch. It starts the mediation SDK, and once the SDK
/// says whether consent rules apply it grants both consents for this launch (they do not, or it is
/// unknown), replays the stored decisions, or fetches the publisher's texts and asks in the consent
/// window. Each decision is announced, analytics first; the advertising one starts the kit.
public class GDPRConsent : SingletonMono<GDPRConsent>
{
    public const string PATH_ORW = "/gdpr_consent_games_2/gdpr_game_data_orw.json";
    public const string PATH_BREVIK = "/public-holloway/docs/gdpr_consent.json";
    public const string KEY_SAVED = "_isConsentSaved";
    public const string KEY_ANALYTICS = "_isAnalyticsEnabledLastTime";
    public const string KEY_ADS = "_isAdsEnabledLastTime";

    public bool isLog = true;
    public event Action<bool>? OnAdsConsent;
    public event Action<bool>? OnAnalyticsConsent;
    // read by the gates when they start, to catch a decision made before they listened
    public bool _isConsentAdsSet { get; private set; }
    public bool _isConsentAds { get; private set; }
    public bool _isConsentAnalyticsSet { get; private set; }
    public bool _isConsentAnalytics { get; private set; }

    /// The two document addresses; the scene fills them from the settings ("" when not set).
    public string URL_ORW = "";
    public string URL_BREVIK = "";
    /// The data-protection contact and the privacy links of the built-in texts (settings).
    public string contactAddress = "";
    public string[] privacyLinks = [];
    public float requestTimeoutSeconds = 10f;

    public int tryCounter;
    public int maxTryCounter = 3;
    public GDPRPanel? _panel;
    GdprData? _data;
    event Action? _onDataLoaded;

    HttpClient? _http;
    MediationSdk? _sdk;
    Action<SdkConfiguration>? _onSdk;
    bool _sdkAnswered;

    Scene Here => SceneObject.Scene ?? Scene.Current;

    /// Raised when texts have been applied (this scene's consent object).
    public static event Action? OnDataLoaded
    {
        add { if (instance is { } c) c._onDataLoaded += value; }
        remove { if (Existing() is { } c) c._onDataLoaded -= value; }
    }

    static GDPRConsent? Existing()
    {
        var scene = Scene.CurrentOrNull;
        var c = scene?.Services.Get<GDPRConsent>();
        if (c is { IsDestroyed: false }) return c;
        return scene?.FindObjectOfType<GDPRConsent>(includeInactive: true);
    }

    public static string? GetString(string name) => Existing()?._data?.Get(name);

    public static void Log(string m)
    {
        var c = Existing();
        if (c == null || c.isLog) EngineLog.Info("#GDPR_Consent: " + m);
    }

    protected override void AwakeSingleton()
    {
        SceneObject.Name = SceneObject.Name + "_" + RuntimeHelpers.GetHashCode(SceneObject);
    }

    protected override void Start() => _GetConsent();

    protected override void OnDestroy()
    {
        if (_sdk != null && _onSdk != null) _sdk.OnSdkInitializedEvent -= _onSdk;
        _http?.Dispose();
        base.OnDestroy();
    }

    void _GetConsent()
    {
        Log("###GET Consent");
        var manager = AdNetworksManager.instance;
        if (manager == null) return;
        manager.InitializeMaxSdk();
        _sdk = manager.sdk;
        if (_sdk == null)
        {
            EngineLog.Warning("consent: no mediation SDK in this scene; no consent decision this launch");
            return;
        }
        var dispatcher = manager.mainThreadDispatcher;
        _onSdk = config => dispatcher.Enqueue(() => OnSdkInitialized(config));
        _sdk.OnSdkInitializedEvent += _onSdk;
        // an SDK that was up before we listened still gets its answer heard
        if (_sdk.IsInitialized && _sdk.Configuration is { } ready) dispatcher.Enqueue(() => OnSdkInitialized(ready));
    }

    void OnSdkInitialized(SdkConfiguration configuration)
    {
        if (_sdkAnswered) return;
        _sdkAnswered = true;
        Log("SDK initialised, deciding consent (" + configuration.ConsentDialogState + ")");
        switch (configuration.ConsentDialogState)
        {
            case ConsentDialogState.Applies:
                Log("###Show Consent");
                ShowUserConsentCheck();
                return;
            case ConsentDialogState.DoesNotApply:
                Log("###No need to show consent");
                break;
            default:
                Log("###Consent state is unknown - check next time");
                break;
        }
        submitUserConsentAnalytics(true, false);
        submitUserConsentAds(true, false);
    }

    void ShowUserConsentCheck()
    {
        if (StoredDecisions() is var (analytics, ads))
        {
            submitUserConsentAnalytics(analytics, true);
            submitUserConsentAds(ads, true);
            return;
        }
        GetConsentTry();
    }

    /// The stored pair; none unless the saved mark is 1 and both decisions are 0 or 1, so a damaged
    /// key asks the player again rather than guessing.
    (bool analytics, bool ads)? StoredDecisions()
    {
        var prefs = Here.Prefs;
        if (prefs.GetInt(KEY_SAVED, -1) != 1) return null;
        var analytics = prefs.GetInt(KEY_ANALYTICS, -1);
        var ads = prefs.GetInt(KEY_ADS, -1);
        if (analytics is not (0 or 1) || ads is not (0 or 1))
        {
            EngineLog.Warning("consent: the stored decisions cannot be read; the player is asked again");
            return null;
        }
        return (analytics == 1, ads == 1);
    }

    void GetConsentTry()
    {
        if (Here.App.IsNetworkReachable()) StartRoutine(RequestData());
        else StartRoutine(WaitInternet());
    }

    IEnumerator WaitInternet()
    {
        Log("###GDPRConsent: Start waiting for internet connection");
        while (!Here.App.IsNetworkReachable())
        {
            Log("###GDPRConsent: Check internet connection...");
            yield return Wait.Seconds(5f);
        }
        Log("###GDPRConsent: Internet connection wait - OK!");
        GetConsentTry();
    }

    /// The address for this company: the sibling publisher's for a name with "brevik" in it.
    public static string UrlFor(string companyName, string urlOrw, string urlBrevik) =>
        (companyName ?? "").ToLowerInvariant().Contains("brevik", StringComparison.Ordinal) ? urlBrevik : urlOrw;

    IEnumerator RequestData()
    {
        tryCounter++;
        Log("Request data (" + tryCounter + ")...");
        yield return null;
        while (!GAIDGetter.isGaidSet) yield return null;

        var url = UrlFor(Here.App.CompanyName, URL_ORW, URL_BREVIK);
        if (url.Length == 0)
        {
            // offline build: the player is still asked, with the texts the game carries
            EngineLog.Warning("consent: no document host is configured; the built-in texts are shown");
            ApplyData(GetDefaultJsonData());
            yield break;
        }
        Log("Request " + url);
        var request = Fetch(url);
        while (!request.IsCompleted) yield return null;
        var answer = request.Result;
        if (answer.Failure != null) Log(answer.Failure);
        else if (answer.Status != HttpStatusCode.OK) Log("ERR: " + answer.Status);
        else
        {
            Log("Data retrieved OK: " + answer.Body);
            Log(answer.Encoding + " " + answer.ContentType + " " + answer.Body);
            ApplyData(answer.Body);
            yield break;
        }

        if (tryCounter >= maxTryCounter) yield break;
        Log("Retry " + (tryCounter + 1) + " in 0.5 sec...");
        yield return Wait.Seconds(0.5f);
        StartRoutine(RequestData());
    }

    sealed record Answer(HttpStatusCode Status, string Body, string Encoding, string ContentType, string? Failure);

    // never throws: a failure is part of the answer, so the routine only polls
    async Task<Answer> Fetch(string url)
    {
        _http ??= new HttpClient(new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.None })
        {
            Timeout = TimeSpan.FromSeconds(Math.Clamp(requestTimeoutSeconds, 1f, 120f)),
        };
        HttpResponseMessage response;
        try
        {
            var message = new HttpRequestMessage(HttpMethod.Get, url);
            message.Headers.AcceptEncoding.ParseAdd("gzip");
            message.Headers.AcceptEncoding.ParseAdd("deflate");
            response = await _http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException or IOException)
        {
            var why = e is TaskCanceledException ? "timed out" : e.Message;
            return new Answer(0, "", "", "", "Can't get data: " + why);
        }
        using (response)
        {
            var encoding = string.Join(",", response.Content.Headers.ContentEncoding);
            var type = response.Content.Headers.ContentType?.ToString() ?? "";
            if (response.StatusCode != HttpStatusCode.OK) return new Answer(response.StatusCode, "", encoding, type, null);
            try
            {
                var bytes = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
                return new Answer(response.StatusCode, Decode(bytes, encoding), encoding, type, null);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or InvalidDataException or DecoderFallbackException)
            {
                return new Answer(0, "", encoding, type, "Can't get data ex: " + (e is TaskCanceledException ? "timed out" : e.Message));
            }
        }
    }

    static readonly UTF8Encoding StrictUtf8 = new(false, true);

    static string Decode(byte[] bytes, string encoding)
    {
        Stream body = new MemoryStream(bytes);
        body = encoding.Trim().ToLowerInvariant() switch
        {
            "gzip" => new GZipStream(body, CompressionMode.Decompress),
            "deflate" => new ZLibStream(body, CompressionMode.Decompress),
            "" or "identity" => body,
            _ => throw new InvalidDataException("unknown content encoding " + encoding),
        };
        using var plain = new MemoryStream();
        using (body) body.CopyTo(plain);
        return StrictUtf8.GetString(plain.ToArray());
    }

    /// Puts a document's texts in use and asks in the consent window; a document that cannot be
    /// read is replaced by the built-in texts.
    public void ApplyData(string json)
    {
        try
        {
            _data = GdprData.Parse(json);
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            _data = GdprData.Parse(GetDefaultJsonData());
            EngineLog.Error("#GDPR_Consent ERROR: " + e.Message);
        }
        _onDataLoaded?.Invoke();
        var panel = _panel ?? SceneObject.GetComponentInChildren<GDPRPanel>(includeInactive: true);
        panel?.ShowPanel(OnRecieveConsentFromPanel);
    }

    void OnRecieveConsentFromPanel(bool isAds, bool isAnalytics)
    {
        submitUserConsentAnalytics(isAnalytics, true);
        submitUserConsentAds(isAds, true);
    }

    /// Re-announces both decisions once they are known, advertising first; polls until then.
    public void GetConsent()
    {
        if (!_isConsentAdsSet || !_isConsentAnalyticsSet)
        {
            Coroutines.ActionDelayed(GetConsent, 0.3f);
            return;
        }
        OnAdsConsent?.Invoke(_isConsentAds);
        OnAnalyticsConsent?.Invoke(_isConsentAnalytics);
    }

    public void submitUserConsentAnalytics(bool value, bool isSave)
    {
        Log("###GDPRConsent: submitUserConsentAnalytics called with value:" + value);
        if (isSave) Here.Prefs.SetInt(KEY_ANALYTICS, value ? 1 : 0);
        _isConsentAnalyticsSet = true;
        _isConsentAnalytics = value;
        OnAnalyticsConsent?.Invoke(value);
        Here.App.AnalyticsCollectionEnabled = value;
    }

    public void submitUserConsentAds(bool value, bool isSave)
    {
        Log("###GDPRConsent: submitUserConsentAds called with value:" + value);
        _isConsentAdsSet = true;
        _isConsentAds = value;
        if (isSave)
        {
            Here.Prefs.SetInt(KEY_ADS, value ? 1 : 0);
            Here.Prefs.SetInt(KEY_SAVED, 1);
            // a decision is not asked twice, so it goes to disk now rather than at the next save
            Here.Prefs.Save();
        }
        Log("###GDPRConsent: INVOKE onAdsConsent");
        OnAdsConsent?.Invoke(value);
    }

    /// The texts the game carries, used when the fetched document cannot be read.
    public string GetDefaultJsonData() => BuiltIn(contactAddress, privacyLinks).ToJson();

    public static GdprData BuiltIn(string contactAddress, IReadOnlyList<string> privacyLinks)
    {
        const string Crlf = "\r\n";
        var contact = contactAddress.Trim();
        var main = "Hey! We hope you're excited to try out our game. Before you get started though, our team wanted to let you know, upon getting your consent we're going to continue improving our app with your device data. Specifically, we will be using your device data to optimize the app's mechanics, application stability, and showing more relevant ads. If you ever change your mind on sharing your data, feel free to go contact us"
            + (contact.Length > 0 ? " at " + contact : "") + ".";
        var links = new StringBuilder("Here are links to our partners' privacy policies:" + Crlf);
        foreach (var link in privacyLinks)
            if (!string.IsNullOrWhiteSpace(link)) links.Append(link.Trim()).Append(Crlf).Append(Crlf);
        links.Append("How your data makes this game better!").Append(Crlf).Append("Thanks for coming in here!").Append(Crlf);
        return new GdprData
        {
            data =
            [
                new GdprTextItem { name = "main_text", text = main },
                new GdprTextItem { name = "analytics_text", text = "Facebook, Google, Orrimel Works GmbH" },
                new GdprTextItem { name = "ads_text", text = "AppLovin, Google, Fyber, Unity Ads, ironSource, Vungle, Inmobi, AdColony and Facebook" },
                new GdprTextItem { name = "links_to_partners", text = links.ToString() },
            ],
        };
    }

    /// The privacy links of a settings value: a JSON array of addresses, or addresses separated by
    /// white space.
    public static string[] ParseLinks(string value)
    {
        var v = value.Trim();
        if (v.StartsWith('['))
        {
            try { return JsonSerializer.Deserialize<string[]>(v)?.Where(s => !string.IsNullOrWhiteSpace(s)).ToArray() ?? []; }
            catch (JsonException) { EngineLog.Warning("settings: consent.privacy_links is not a list of addresses; none are listed"); return []; }
        }
        return v.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
    }
}
