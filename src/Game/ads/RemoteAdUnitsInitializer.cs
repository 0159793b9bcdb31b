/*
 * Fetches ad-unit identifiers over HTTP and writes them into the settings before these are handed
 * on. Both Initialize overloads meet in _Initialize, which lets one call through and starts
 * Request. Request and RequestFallback make one attempt per run and start themselves again to
 * retry, sharing tryCounter, while Send does the network work as a task they poll between frames.
 * Settled judges the reply, and PassOn ends the run. Hosts and credential have to be set before
 * Initialize is called.
 */
using System.Collections;
using System.Net;
using System.Text;
using Quillbrook.Consent;
using Quillbrook.Engine;

namespace Quillbrook.Ads;

/// The link before the manager that asks the publisher which ad-unit identifiers this player
/// should use: the user service five times, then the public fallback file five times, then the
/// scene's identifiers. Whatever happens the request is passed on exactly once. The credential
/// goes only to the configured service host, and only over https unless that host is loopback.
public class RemoteAdUnitsInitializer : AdnetworksInitializerBase<RemoteAdUnitsInitializer>
{
    public const int maxTryCounter = 5;
    public const string PATH_USERS = "/holloway/users/adUnitIdsByGoogleAdId";
    public const string PATH_BREVIK = "/get/adUnitIdsByGoogleAdId";
    public const string PATH_FALLBACK = "/public-holloway/conf/default_ad_unit_ids_";

    // set in the scene, from the settings
    public string userHost = "";
    public string brevikHost = "";
    public string fallbackHost = "";
    public string CREDENTIALS_USERNAME = "";
    public string CREDENTIALS_PASSWORD = "";
    /// <summary>
    /// Limits one attempt, and is read once, when the client is made. If all ten attempts time out
    /// at 10 seconds, each round takes 5 x 10 plus four pauses of 0.5, so the defaults are used
    /// after about 104 seconds, not counting the wait for the advertising id.
    /// </summary>
    public float requestTimeoutSeconds = 10f;

    bool _GDPRConsent;
    /// <summary>
    /// Counts attempts in the current round; Request sets it back to 0 before the fallback round,
    /// which thus gets five of its own.
    /// </summary>
    public int tryCounter;
    bool _passedOn;
    HttpClient? _http;

    protected override string _typeTargetManager => "AdNetworksManager";

    static string Q(string v) => Uri.EscapeDataString(v);

    public string GetURI
    {
        get
        {
            var app = Scene.Current.App;
            var brevik = app.CompanyName.ToLowerInvariant().Contains("brevik");
            var host = brevik ? brevikHost : userHost;
            var path = brevik ? PATH_BREVIK : PATH_USERS;
            // A blank host gives an empty address, which Uri.TryCreate rejects, so it ends as a
            // failed attempt and not as an exception.
            if (host.Trim().Length == 0) return "";
            // The path constants begin with a slash, so trailing slashes are cut from the host.
            // Both query values are escaped, so a character such as & cannot split the query.
            return host.Trim().TrimEnd('/') + path + "?googleAdId=" + Q(GAIDGetter.gaid) + "&packageId=" + Q(app.Identifier);
        }
    }

    public string uriFallbackData =>
        fallbackHost.Trim().Length == 0 ? "" : fallbackHost.Trim().TrimEnd('/') + PATH_FALLBACK + Q(Scene.Current.App.Identifier) + ".json";

    public override void Initialize(bool GDPRConsent) => _Initialize(AdNetworksManager.instance?.settingsDefault, GDPRConsent);

    public override void Initialize(AdsSettings? settings, bool GDPRConsent) => _Initialize(settings, GDPRConsent);

    void _Initialize(AdsSettings? settings, bool GDPRConsent)
    {
        ConditionsMet();
        if (settings == null)
        {
            Log("Settings is null - use default settings");
            // The manager may be absent, so the settings can still be null after this; the
            // requests then run all the same and null is passed on.
            settings = AdNetworksManager.instance?.settingsDefault;
        }
        if (_isInitializedAlready || _passedOn)
        {
            Log("cond: " + _isConditionsMet + " initedAlre: " + true);
            return;
        }
        // Set before any request starts, so a second Initialize during the retries returns above
        // and cannot start a parallel round.
        _isInitializedAlready = true;
        Log("Initialize...");
        _settings = settings;
        _GDPRConsent = GDPRConsent;
        // Either part missing skips the fallback file as well as the service, and the settings go
        // on unchanged.
        if (CREDENTIALS_PASSWORD.Length == 0 || CREDENTIALS_USERNAME.Length == 0)
        {
            Log("no credential for the ad-unit service in the settings (ad_units.user, ad_units.password); using the scene's identifiers");
            PassOn();
            return;
        }
        StartRoutine(Request());
    }

    /// The credential may travel only to an https address, or to this machine.
    public static bool SafeForCredential(Uri uri) => uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback);

    IEnumerator Request()
    {
        tryCounter++;
        Log("Request data (" + tryCounter + ")...");
        yield return null;
        while (!GAIDGetter.isGaidSet) yield return null;
        // Built after the wait above because the address contains the advertising id, and built
        // anew on each attempt.
        var url = GetURI;
        Task<(int status, string body, string? error)>? task = null;
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && SafeForCredential(uri))
        {
            Log("Request " + url);
            task = Send(uri, withCredential: true);
            while (!task.IsCompleted) yield return null;
        }
        // The task has completed by now, so Result does not block. It is null when the address was
        // rejected, and that case becomes an error text that uses up one attempt.
        var result = task?.Result ?? (0, "", "the ad-unit service address is not an https address (ad_units.user_host)");
        if (Settled(result, "Can't get data: ", "ERR: ", "Data retrieved OK: ", "Init ")) yield break;
        // The counter was raised at the top, so this holds on the fifth attempt (5 > 4). The
        // fallback round then starts without the half-second pause.
        if (tryCounter > maxTryCounter - 1)
        {
            Log("Try get fallback data...");
            tryCounter = 0;
            StartRoutine(RequestFallback());
            yield break;
        }
        Log("Retry " + (tryCounter + 1) + " in 0.5 sec...");
        yield return Wait.Seconds(0.5f);
        StartRoutine(Request());
    }

    IEnumerator RequestFallback()
    {
        tryCounter++;
        Log("Request fallback data (" + tryCounter + ")...");
        yield return null;
        var url = uriFallbackData;
        Task<(int status, string body, string? error)>? task = null;
        // Plain http is accepted here, unlike in Request, because this request is sent without the
        // Authorization header.
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp))
        {
            Log("Request " + url);
            task = Send(uri, withCredential: false);
            while (!task.IsCompleted) yield return null;
        }
        var result = task?.Result ?? (0, "", "no fallback address (ad_units.fallback_host)");
        if (Settled(result, "Can't get fallback data: ", "ERROR: ", "Fallback data retrieved OK: ", "Init fallback ")) yield break;
        // After the fifth failure the settings go on as _Initialize stored them, since no reply
        // has been written into them.
        if (tryCounter > maxTryCounter - 1)
        {
            Log("Initialize with default ads settings");
            PassOn();
            yield break;
        }
        yield return Wait.Seconds(0.5f);
        StartRoutine(RequestFallback());
    }

    // true when the reply gave identifiers and the request went on with them
    bool Settled((int status, string body, string? error) r, string failed, string status, string ok, string init)
    {
        if (r.error != null)
        {
            Log(failed + r.error);
            return false;
        }
        // Other success codes fail too, and so do redirects, which MakeClient leaves unfollowed.
        if (r.status != 200)
        {
            Log(status + (HttpStatusCode)r.status);
            return false;
        }
        Log(ok + r.body);
        var data = RemoreAdIdsData.Parse(r.body);
        if (data == null)
        {
            // an unreadable reply is one failed attempt
            Log(failed + "the reply is not a set of identifiers");
            return false;
        }
        // The identifiers are written into the object _settings refers to, so PassOn below hands
        // on the changed settings without an assignment.
        var s = ApplyRemoteAdIds(_settings, data);
        Log(init + s?.bannerUnits.defaultUnit?.identifier + "  " + s?.interstitialUnits.defaultUnit?.identifier + "  " + s?.rewardedVideoUnits.defaultUnit?.identifier);
        PassOn();
        return true;
    }

    void PassOn()
    {
        if (_passedOn) return;
        // Set before the call, so a call that came back here during it would return at the check
        // above.
        _passedOn = true;
        ad?.Initialize(_settings, _GDPRConsent);
    }

    /// <summary>
    /// Network errors and timeouts come back as status 0 with an error text, which lets the polling
    /// routines treat them as failed attempts. No scene object is touched after the awaits, as
    /// these may resume on another thread.
    /// </summary>
    async Task<(int status, string body, string? error)> Send(Uri uri, bool withCredential)
    {
        // Made on the first attempt and shared by later ones, including the fallback round.
        _http ??= MakeClient(uri);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            if (withCredential)
                request.Headers.TryAddWithoutValidation("Authorization",
                    "Basic " + Convert.ToBase64String(Encoding.ASCII.GetBytes(CREDENTIALS_USERNAME + ":" + CREDENTIALS_PASSWORD)));
            using var response = await _http.SendAsync(request).ConfigureAwait(false);
            var body = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            return ((int)response.StatusCode, body, null);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            return (0, "", e.Message);
        }
    }

    // the stack holds the credential for the service host alone, so it never answers another's challenge
    HttpClient MakeClient(Uri service)
    {
        var handler = new HttpClientHandler();
        var userUrl = GetURI;
        if (Uri.TryCreate(userUrl, UriKind.Absolute, out var user) && SafeForCredential(user))
        {
            var cache = new CredentialCache();
            // CredentialCache matches by address prefix, so the entry keeps scheme, host and port
            // and drops path and query.
            cache.Add(new Uri(user.GetLeftPart(UriPartial.Authority)), "Basic", new NetworkCredential(CREDENTIALS_USERNAME, CREDENTIALS_PASSWORD));
            handler.Credentials = cache;
        }
        // A redirect comes back as its own 3xx status and is not followed to another address.
        handler.AllowAutoRedirect = false;
        return new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(requestTimeoutSeconds) };
    }

    /// Writes the reply's identifiers into the settings: each format's default unit, and every
    /// custom unit that has an identifier of its own.
    public AdsSettings? ApplyRemoteAdIds(AdsSettings? settings, RemoreAdIdsData remote)
    {
        Log("Apply RemoteIds to settings (" + (settings != null) + ")");
        if (settings == null) return null;
        Apply(settings.bannerUnits, remote.banner_ad_unit_id);
        Apply(settings.interstitialUnits, remote.interstitial_ad_unit_id);
        Apply(settings.rewardedVideoUnits, remote.rewarded_ad_unit_id);
        return settings;
    }

    static void Apply<T>(AdUnits<T> units, string id) where T : AdUnit
    {
        if (units.defaultUnit != null) units.defaultUnit.identifier = id;
        // Custom units with an empty identifier are left empty; the others all receive the same id
        // as the default unit.
        foreach (var u in units._adUnitsCustom)
            if (u.identifier.Length > 0) u.identifier = id;
    }

    protected override void OnDestroy()
    {
        // Disposing the client cancels a request still under way; the client is null if nothing
        // was ever sent.
        _http?.Dispose();
        base.OnDestroy();
    }
}
