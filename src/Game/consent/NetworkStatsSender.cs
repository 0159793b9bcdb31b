/*
 * Turns score, amount and custom-stat submissions into progress URLs and sends them. A Submit
 * method fixes the tail of the query at once; _SubmitEvent puts the server, game identifier and
 * advertising identifier in front once the latter is known. The finished URL then goes through the
 * base class's LogEvent, which calls SendEvent at once or queues it until the decision is in. The
 * cooldown methods share _scoreDelayed and _timeLastSend, so a forced submission also restarts the
 * wait of the ordinary one.
 */
using System.Globalization;
using System.Text;
using Quillbrook.Engine;
using Quillbrook.Platform;
using EngineLog = Quillbrook.Engine.Log;

namespace Quillbrook.Consent;

/// Reports play progress to the publisher's stats server as GET requests tagged with the game's
/// and the advertising identifier; gated by the analytics decision and the identifier being known.
/// Every name and value is escaped as a query component, so an identifier or a custom stat from
/// outside cannot add parameters. A request has 10 s; a failure is one log line and is dropped.
public class NetworkStatsSender : GdprDependAnalyticsService<NetworkStatsSender, string>
{
    public const string SettingsKey = "stats.url";

    public Dictionary<ServerType, string> _serverList = new() { [ServerType.newServer] = "" };
    public ServerType _server = ServerType.newServer;
    public int _scoreMultiplier = 1;
    public DateTime _multiplierStartsTime;
    public int _multiplierDuration;
    public bool _isMultiplierSet;
    public bool _isCustomIdentifier;
    public string _identifierCustom = "";
    public float _timeLastSend;
    /// <summary>
    /// Sum of the scores held back, not yet multiplied: the multiplier in force at the send applies
    /// to the whole sum.
    /// </summary>
    public int _scoreDelayed;
    public float _cooldown = 10f;
    public bool _isIgnoreOnCooldown;
    /// How long one request may take before it counts as failed.
    public float requestTimeoutSeconds = 10f;

    HttpClient? _http;
    bool _toldOffline;
    // the scene's clock turned into a UTC date, so a timed multiplier runs on the game's time
    DateTime _startUtc;
    double _startClock;

    public NetworkStatsSender()
    {
        _name = "appspot-stats-sender";
        // no send yet: the first cooldown-governed score goes out at once, even in the first frame
        _timeLastSend = float.NegativeInfinity;
    }

    /// The sender the scene's entry places, its server from the settings ("" keeps reports home).
    public static NetworkStatsSender Place(GameSettings settings)
    {
        var o = new SceneObject(nameof(NetworkStatsSender));
        // Kept inactive while the fields are set: Start reads isIgnoreConsent, and with its
        // default of true it would return before subscribing to the player's decision.
        o.SetActive(false);
        var s = o.AddComponent<NetworkStatsSender>();
        s._serverList[ServerType.newServer] = BaseFrom(settings.Get(SettingsKey));
        // the consent flow exists to gate it
        s.isIgnoreConsent = false;
        o.SetActive(true);
        return s;
    }

    /// The stats base as given, with the closing slash the request path is appended to.
    public static string BaseFrom(string value)
    {
        var v = value.Trim();
        // "a/b" becomes "a/b/", while a blank value stays "" without a slash, so the request path
        // stays relative and _Send refuses it.
        return v.Length == 0 || v.EndsWith('/') ? v : v + "/";
    }

    Scene Here => SceneObject.Scene ?? Scene.Current;
    string ApplicationIdentifier => Here.App.Identifier;
    float Now => (float)Here.Clock.Time;
    DateTime UtcNow => _startUtc + TimeSpan.FromSeconds(Here.Clock.Time - _startClock);

    protected override void AwakeSingleton()
    {
        // Both anchors are taken together, since UtcNow adds the scene time elapsed since
        // _startClock to _startUtc.
        _startUtc = DateTime.UtcNow;
        _startClock = Here.Clock.Time;
    }

    public string AppIdentifier
    {
        get => _isCustomIdentifier ? _identifierCustom : ApplicationIdentifier;
        set
        {
            // Null or empty switches back to the application's own identifier. RequestBase reads
            // the property for each URL, so URLs already queued keep the identifier they were
            // built with.
            if (string.IsNullOrEmpty(value))
            {
                _isCustomIdentifier = false;
                Log("Set default identifier: " + ApplicationIdentifier);
                return;
            }
            _identifierCustom = value;
            _isCustomIdentifier = true;
            Log("Set custom identifier: " + value);
        }
    }

    public void SubmitScore(int score, bool isNewRecord) =>
        _SubmitEvent(Param("score", Text(GetScoreMultiplied(score))) + NewRecord(isNewRecord));

    public void SubmitAmount(int amount, bool isNewRecord) =>
        _SubmitEvent(Param("amount", Text(amount)) + NewRecord(isNewRecord));

    public void SubmitScoreAmount(int score, int amount, bool isNewRecord) =>
        _SubmitEvent(Param("score", Text(GetScoreMultiplied(score))) + Param("amount", Text(amount)) + NewRecord(isNewRecord));

    public void SubmitCustomStats(IReadOnlyDictionary<string, string> stats, bool isNewRecord)
    {
        var tail = new StringBuilder();
        foreach (var (k, v) in stats) tail.Append(Param(k, v));
        _SubmitEvent(tail + NewRecord(isNewRecord));
    }

    public void SubmitScoreCooldown(int score, bool isNewRecord)
    {
        _scoreDelayed += score;
        var elapsed = Now - _timeLastSend;
        // Strictly more than the cooldown must have passed. With 10 s, a 5 sent at 0 s, then 3 at
        // 4 s and 4 at 9 s are held, and 2 at 12 s sends 9; with _isIgnoreOnCooldown the 3 and 4
        // are dropped and only 2 goes out.
        if (elapsed > _cooldown)
        {
            Log("SubmitScoreCooldown " + _scoreDelayed);
            _timeLastSend = Now;
            SubmitScore(_scoreDelayed, isNewRecord);
            _scoreDelayed = 0;
            return;
        }
        if (_isIgnoreOnCooldown)
        {
            Log("Not submit - cooldown: " + elapsed);
            _scoreDelayed = 0;
        }
        else
        {
            Log("Not submit - cooldown: " + elapsed + " delayed: " + _scoreDelayed);
        }
    }

    public void SubmitScoreCooldownForced(bool isNewRecord)
    {
        Log("Force SubmitScoreCooldown " + _scoreDelayed);
        // The cooldown restarts even when nothing is held and no request follows.
        _timeLastSend = Now;
        if (_scoreDelayed <= 0) return;
        SubmitScore(_scoreDelayed, isNewRecord);
        _scoreDelayed = 0;
    }

    public void SubmitScoreAmountCooldownForced(int amount, bool isNewRecord)
    {
        Log("Force SubmitScoreCooldown " + _scoreDelayed);
        _timeLastSend = Now;
        if (_scoreDelayed <= 0) return;
        SubmitScoreAmount(_scoreDelayed, amount, isNewRecord);
        _scoreDelayed = 0;
    }

    public void SetScoreMultiplier(int multiplier, int seconds)
    {
        _scoreMultiplier = multiplier;
        _multiplierStartsTime = UtcNow;
        _multiplierDuration = seconds;
        _isMultiplierSet = true;
    }

    public void SetScoreMultiplier(int multiplier)
    {
        _scoreMultiplier = multiplier;
        // Clearing the flag makes this multiplier last until the next call; otherwise the end of
        // an earlier timed one would reset it to 1.
        _isMultiplierSet = false;
    }

    public int GetScoreMultiplied(int score)
    {
        Log("SCORE " + score + " MULT " + _scoreMultiplier);
        // Expiry is noticed only here, when a score is computed. With multiplier 3 for 60 s, a
        // score of 10 gives 30 up to and including second 60, then 10, and the multiplier stays 1
        // until set again.
        if (_isMultiplierSet && _multiplierStartsTime.AddSeconds(_multiplierDuration) < UtcNow)
        {
            _scoreMultiplier = 1;
            _isMultiplierSet = false;
        }
        return score * _scoreMultiplier;
    }

    /// <summary>
    /// Also holds back a URL passed straight to the public LogEvent, which bypasses the check in
    /// _SubmitEvent.
    /// </summary>
    protected override bool CheckConditions() => GAIDGetter.isGaidSet;

    protected override void SendEvent(string name, string parameters) => _Send(parameters);

    void _SubmitEvent(string tail)
    {
        if (GAIDGetter.isGaidSet)
        {
            LogEvent(RequestBase() + tail);
            return;
        }
        // The URL is built inside the callback because it contains the advertising identifier; the
        // tail, with its multiplied score, was already fixed when the player's result was
        // submitted.
        GAIDGetter.ExecuteOnGaid(() => LogEvent(RequestBase() + tail));
    }

    string RequestBase()
    {
        var server = _serverList.TryGetValue(_server, out var s) ? s : "";
        return server + "progress?" + Escape("game_id") + "=" + Escape(AppIdentifier) + Param("gaid", GAIDGetter.gaid);
    }

    void _Send(string url)
    {
        Log("RequestString = " + url);
        // Without a server the URL is only "progress?..." and fails the absolute check, so the
        // report ends here; _toldOffline limits the notice to one per sender.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            if (!_toldOffline) EngineLog.Info("stats: no stats server set (" + SettingsKey + "); progress reports stay on this device");
            _toldOffline = true;
            return;
        }
        // Made at the first send and reused, so requestTimeoutSeconds must be set before then;
        // HttpClient refuses a new timeout once it has sent a request.
        _http ??= new HttpClient { Timeout = TimeSpan.FromSeconds(requestTimeoutSeconds) };
        Log("Send Request ");
        var request = _http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead);
        Log("Send Request SENDED");
        // Runs on a pool thread, not in the game's frame, so it must not touch scene objects.
        // Awaiting the finished task rethrows its failure into the catch, which keeps it from
        // going unobserved.
        request.ContinueWith(async t =>
        {
            try
            {
                using var reply = await t;
                var body = await ReadShort(reply);
                if (reply.IsSuccessStatusCode) Log("= Request responce: " + body);
                else Log("= Request Error: HTTP " + (int)reply.StatusCode + " " + body);
            }
            catch (Exception e)
            {
                Log("= Request Error: " + (e is TaskCanceledException ? "no answer within " + requestTimeoutSeconds + " s" : e.Message));
            }
        }, TaskScheduler.Default);
    }

    // the reply is only logged: a few hundred characters of it are enough
    static async Task<string> ReadShort(HttpResponseMessage reply)
    {
        await using var body = await reply.Content.ReadAsStreamAsync();
        var buffer = new byte[600];
        var read = 0;
        // A read may return fewer bytes than asked for, so it repeats until the buffer is full or
        // the stream ends. UTF-8 needs at most 3 bytes per char, so 600 bytes are enough for the
        // 200 that are logged.
        while (read < buffer.Length)
        {
            var n = await body.ReadAsync(buffer.AsMemory(read));
            if (n == 0) break;
            read += n;
        }
        var text = Encoding.UTF8.GetString(buffer, 0, read).Replace('\n', ' ').Replace('\r', ' ');
        return text.Length <= 200 ? text : text[..200] + "...";
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _http?.Dispose();
        _http = null;
    }

    static string Param(string name, string value) => "&" + Escape(name) + "=" + Escape(value);
    static string NewRecord(bool v) => Param("is_new_record", v ? "True" : "False");
    /// <summary>
    /// Applied to names and values separately, before "&amp;" and "=" are added: "a&amp;b" becomes
    /// "a%26b".
    /// </summary>
    static string Escape(string s) => Uri.EscapeDataString(s);
    /// <summary>
    /// Invariant, so the device's language cannot change the minus sign.
    /// </summary>
    static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);
}
