using System.Collections;
using System.Numerics;
using Quillbrook.Common;
using Quillbrook.Consent;
using Quillbrook.Engine;
using Quillbrook.Engine.UI;
using Quillbrook.Platform;
using EngineLog = Quillbrook.Engine.Log;

namespace Quillbrook.Services;

/// Keeps the game from being played through a VPN unless the publisher's server vouches for the
/// player: no tunnel interface, and the test passes; a tunnel, and the server is asked, and without
/// its word a dimming overlay and a message stand between the player and the game. Timers run on
/// real time, so a stopped game clock (an advert's wait, the pause) does not stop the check.
public class VpnCheckerController : SingletonMono<VpnCheckerController>
{
    public const string _MSG_HEADER = "Warning";
    public const string _MSG_TEXT = "In order to play this game you must disable your VPN connection";
    public const string _MSG_BTN = "Try Again";
    public const string _MSG_NO_INTERNET_TEXT = "An internet connection is required to play this game, please check your internet connection and retry";
    public const string message_timeout = "Please check your internet connection and try again";
    public const float TIMEOUT = 10.0f;
    public const int SortOrder = 32767;

    // set in the scene
    public string[] packages = Array.Empty<string>();
    public bool isLog = true;
    /// The forwarding server's base address; "" when none is configured.
    public string serverUrl = "";
    /// The interfaces the tunnel is looked for in.
    public NetworkInterfaceList? interfaces;

    SceneObject? _panel;
    CanvasGroup? _cg;
    Routine? _transition;
    bool _targetState;
    bool _isTestPassed;
    float _updTimer;
    string _requestUri = "";
    ServerResponseData? _severData;
    public bool isDataRetrieved;
    public bool isRetrievingData;
    bool _isWaitingGaid;
    HttpClient? _http;

    public event Action<bool>? onTestPassedChanged;

    public bool isTestPassed
    {
        get => _isTestPassed;
        set
        {
            Log("SET isTestPassed TO " + value);
            var changed = _isTestPassed != value;
            if (_panel == null) BuildPanel();
            _isTestPassed = value;
            SetPanelState(overlayWanted);
            if (changed) onTestPassedChanged?.Invoke(value);
        }
    }

    // the overlay dims the game only once a test has looked for a tunnel and not passed, so a
    // launch without a VPN never shows it over the loading screen
    bool overlayWanted => !_isTestPassed && _hasLooked;
    bool _hasLooked;

    public string requestUri => _requestUri;
    public SceneObject? panel => _panel;
    public float panelAlpha => _cg?.Alpha ?? 0f;
    public bool isShowingMessage => MobileNativePopupsController.isShowingNow;
    public bool isInternetConnectionAvailable => Scene.Current.App.IsNetworkReachable();

    static double Now => Scene.Current.Clock.RealTime;

    protected override void AwakeSingleton() => BuildPanel();

    protected override void Start()
    {
        isTestPassed = false;
        StartRoutine(After(2f, Check));
    }

    protected override void OnDestroy()
    {
        _http?.Dispose();
        base.OnDestroy();
    }

    protected override void Update()
    {
        if (!_isTestPassed && !isShowingMessage && !isRetrievingData && Now > 5) Check();
        _updTimer += Time.unscaledDeltaTime;
        if (_updTimer < 0.5f) return;
        _updTimer = 0;
        if (_panel != null && _targetState != overlayWanted) SetPanelState(overlayWanted);
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) return;
        ResetAndCheck();
        StartRoutine(After(5f, () =>
        {
            if (_isTestPassed) return;
            Log("Check by FOCUS_DELAYED - test is not passed");
            ResetAndCheck();
        }));
    }

    void ResetAndCheck()
    {
        isTestPassed = false;
        isDataRetrieved = false;
        isRetrievingData = false;
        Check();
    }

    /// The overlay's press: the whole test again.
    public void _CheckOnRestore() => ResetAndCheck();

    public bool IsVpnDetected() => CheckVpnNetworkInterfaces();

    bool CheckVpnNetworkInterfaces()
    {
        foreach (var name in interfaces?.Names() ?? NetworkInterfaceList.Machine())
            if (name.Contains("tun0", StringComparison.Ordinal)) return true;
        return false;
    }

    /// The desktop has no list of installed applications to look in.
    public bool CheckVpnByApplication()
    {
        Log("NO VPN installed");
        return false;
    }

    public void Check()
    {
        if (isShowingMessage)
        {
            StartRoutine(After(0.3f, Check));
            return;
        }
        // one test waits for the identifier at a time, however often the check runs meanwhile
        if (_isWaitingGaid) return;
        Log(">> CHECK");
        _isWaitingGaid = true;
        GAIDGetter.ExecuteOnGaid(() =>
        {
            _isWaitingGaid = false;
            _hasLooked = true;
            if (IsVpnDetected())
            {
                SetPanelState(overlayWanted);
                _OnVpnFoundHandler();
            }
            else
            {
                Log("VPN not detected. Continue.");
                isTestPassed = true;
            }
        });
    }

    void _OnVpnFoundHandler()
    {
        Log("_OnVpnFoundHandler");
        if (isDataRetrieved)
        {
            if (_severData is { isValidUser: true })
            {
                isTestPassed = true;
                Log("VPN allowed. Continue.");
            }
            else
            {
                Log("VPN not allowed!");
                ShowMessage();
            }
        }
        else if (isRetrievingData)
        {
        }
        else if (isInternetConnectionAvailable)
        {
            StartRoutine(Request());
        }
        else
        {
            Log("No internet connection");
            MobileNativePopupsController.instance?.ShowMessage(" ", _MSG_NO_INTERNET_TEXT, "Ok", TryAgain, null);
        }
    }

    IEnumerator Request()
    {
        isRetrievingData = true;
        var detected = IsVpnDetected();
        var app = Scene.Current.App;
        _requestUri = serverUrl.Trim().TrimEnd('/') + "/c/s?package=" + Uri.EscapeDataString(app.Identifier)
            + "&gaid=" + Uri.EscapeDataString(GAIDGetter.gaid);
        using var cancel = new CancellationTokenSource();
        var task = Send(_requestUri, detected ? "true" : "false", cancel.Token);
        var timer = 0f;
        var timedOut = false;
        while (!task.IsCompleted)
        {
            timer += Time.unscaledDeltaTime;
            if (timer > TIMEOUT)
            {
                timedOut = true;
                cancel.Cancel();
                break;
            }
            yield return null;
        }
        try
        {
            if (!timedOut)
            {
                var (body, error) = task.Result;
                if (error != null)
                {
                    Log("= Request Error: " + error);
                    Record(false);
                }
                else
                {
                    Log("= Request responce: " + body);
                    // a reply that says nothing readable counts as "not valid"
                    var data = ServerResponseData.Parse(body);
                    if (data == null) Log("= Request Error: the reply is not an answer");
                    Record(data?.isValidUser ?? false);
                }
            }
            else if (!_isTestPassed)
            {
                MobileNativePopupsController.instance?.ShowMessage("", message_timeout, "Ok", TryAgain, null);
            }
        }
        finally
        {
            isRetrievingData = false;
        }
        Check();
    }

    void Record(bool valid)
    {
        isDataRetrieved = true;
        _severData = new ServerResponseData { isValidUser = valid };
    }

    async Task<(string body, string? error)> Send(string uri, string vd, CancellationToken token)
    {
        if (!Uri.TryCreate(uri, UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
            return ("", "the forwarding server is not configured (vpn.url)");
        _http ??= new HttpClient { Timeout = Timeout.InfiniteTimeSpan };
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, address);
            request.Headers.TryAddWithoutValidation("vd", vd);
            using var response = await _http.SendAsync(request, token).ConfigureAwait(false);
            var body = await response.Content.ReadAsStringAsync(token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return (body, "HTTP/1.1 " + (int)response.StatusCode + " " + response.ReasonPhrase);
            return (body, null);
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
        {
            return ("", e.Message);
        }
    }

    void ShowMessage()
    {
        if (isShowingMessage) return;
        MobileNativePopupsController.instance?.ShowMessage(_MSG_HEADER, _MSG_TEXT, _MSG_BTN, TryAgain, QuitApp);
    }

    /// Asks again in half a second; the old answer goes at once, so a second press cannot act on it.
    public void TryAgain()
    {
        Log("Try again click");
        isDataRetrieved = false;
        _severData = null;
        StartRoutine(After(0.5f, Check));
    }

    /// Leaves the game the way closing its window does: the game is saved on the way out.
    public void QuitApp()
    {
        Log("Quit app");
        Scene.Current.App.Quit();
    }

    void BuildPanel()
    {
        var canvas = new SceneObject("CanvasVpnChecker", Transform);
        canvas.Transform.LocalScale = Vector3.One;
        var screen = Scene.Current.Screen;
        canvas.Transform.SizeDelta = new Vector2(screen.DesignWidth, screen.DesignHeight);
        canvas.AddComponent<Canvas>().SortOrder = SortOrder;
        var image = new SceneObject("Image", canvas.Transform);
        image.Transform.Stretch();
        var img = image.AddComponent<Image>();
        img.Color = new Color(0, 0, 0, 0.5f);
        img.RaycastTarget = true;
        var button = image.AddComponent<Button>();
        button.TargetGraphic = null;
        button.PressedScale = 1f;
        button.OnClick.AddListener(_CheckOnRestore);
        _cg = canvas.GetComponent<CanvasGroup>() ?? canvas.AddComponent<CanvasGroup>();
        _panel = canvas;
        canvas.SetActive(false);
    }

    void SetPanelState(bool isActive)
    {
        _targetState = isActive;
        // a fade that ended on its first step has already let go
        if (_transition is not { IsRunning: true }) _transition = StartRoutine(Fade());
    }

    IEnumerator Fade()
    {
        while (true)
        {
            if (_panel == null || _cg == null) break;
            if (_targetState && !_panel.ActiveSelf)
            {
                _cg.Alpha = 0;
                _panel.SetActive(true);
            }
            var end = _targetState ? 1f : 0f;
            _cg.Alpha = Mathf.MoveTowards(_cg.Alpha, end, Time.unscaledDeltaTime * 8);
            if (_cg.Alpha == end)
            {
                _panel.SetActive(_targetState);
                break;
            }
            yield return null;
        }
    }

    IEnumerator After(float seconds, Action action)
    {
        yield return Wait.RealSeconds(seconds);
        action();
    }

    public void Log(string msg)
    {
        if (isLog) EngineLog.Info("###VpnCheck: " + msg);
    }
}
