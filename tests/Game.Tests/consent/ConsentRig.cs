using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Platform;
using Quillbrook.PublisherServer;
using Quillbrook.Ads;
using Quillbrook.Authoring;
using Quillbrook.Consent;
using Quillbrook.UI;

namespace Quillbrook.Tests.consent;

/// The whole game scene, headless, launched against a publisher server of its own on loopback;
/// `Relaunch` starts the game again on the same data folder, as a player would.
public sealed class ConsentRig : IDisposable
{
    readonly List<string> _logs = new();
    readonly Dictionary<string, int> _firstFrame = new();
    readonly string _dataDir = Path.Combine(Path.GetTempPath(), "quillbrook-consent-" + Guid.NewGuid().ToString("N"));
    readonly string _region;
    readonly string? _company;
    readonly Dictionary<string, string> _settings;
    IDisposable? _capture;
    volatile bool _network = true;

    public PublisherServerHost Server { get; }
    public HeadlessHost Host { get; private set; } = null!;

    ConsentRig(PublisherServerHost server, string region, string? company, Dictionary<string, string> settings)
    {
        Server = server;
        _region = region;
        _company = company;
        _settings = settings;
    }

    /// Starts synchronously, so the scene and the log capture belong to the calling test; `server`
    /// holds settings of the publisher server, `before` changes it before the game starts, and
    /// `settings` are the game's ("{server}" in a value stands for the server's address).
    public static ConsentRig Start(string region = "de-DE", string? company = null, bool network = true,
        (string key, string value)[]? server = null, Action<PublisherServerHost>? before = null,
        params (string key, string value)[] settings)
    {
        var publisher = LoopbackPublisher.Start([("FaultDelayMs", "4000"), .. server ?? []]);
        before?.Invoke(publisher);
        var url = publisher.Url();
        var values = new Dictionary<string, string>
        {
            ["consent.orw_host"] = url,
            ["consent.brevik_host"] = url,
            ["consent.contact_address"] = "dpo@game.test",
            ["consent.privacy_links"] = "[\"https://privacy.game.test/one\", \"https://privacy.game.test/two\"]",
            ["ads.load_seconds"] = "0.2",
        };
        foreach (var (k, v) in settings) values[k] = v.Replace("{server}", url);
        var rig = new ConsentRig(publisher, region, company, values) { _network = network };
        rig.Launch();
        return rig;
    }

    void Launch()
    {
        Host = new HeadlessHost(dataDir: _dataDir, seed: 3, region: _region, company: _company, network: () => _network);
        _capture?.Dispose();
        lock (_logs) { _logs.Clear(); _firstFrame.Clear(); }
        var clock = Host.Scene.Clock;
        _capture = Log.Capture((_, line) =>
        {
            lock (_logs)
            {
                _logs.Add(line);
                _firstFrame.TryAdd(line, clock.FrameCount);
            }
        });
        GameEntry.BuildScene(Host.Scene, new GameSettings(_settings));
        Host.Step();
    }

    /// Quits the game (it saves) and starts it again on the same folder.
    public void Relaunch()
    {
        Host.Quit();
        Host.Dispose();
        Launch();
    }

    public bool Network { set => _network = value; }
    public GDPRConsent Consent => GDPRConsent.instance!;
    public GDPRPanel Panel => Host.Scene.FindObjectOfType<GDPRPanel>(includeInactive: true)!;
    public AdNetworksManager Manager => AdNetworksManager.instance!;
    public MediationSdk Sdk => Manager.sdk!;
    public PreferenceStore Prefs => Host.Scene.Prefs;
    public Engine.UI.Button Accept => Panel.SceneObject.GetComponentsInChildren<Engine.UI.Button>(includeInactive: true).First(b => b.SceneObject.Name == "Accept");
    public bool WindowShown => Panel.SceneObject.ActiveSelf;
    public bool Decided => Consent._isConsentAdsSet && Consent._isConsentAnalyticsSet;

    public List<string> Lines { get { lock (_logs) return _logs.ToList(); } }
    public int Count(string line) => Lines.Count(l => l == line);

    /// The frame a line was first logged in; -1 when it never was.
    public int FrameOf(string line) { lock (_logs) return _firstFrame.GetValueOrDefault(line, -1); }

    /// Steps frames until the condition holds, giving the SDK's worker and the network a moment.
    public bool Until(Func<bool> condition, int maxFrames = 1500) =>
        Patience.Until(condition, maxFrames, () => { Thread.Sleep(2); Host.Step(); });

    public void Run(double seconds)
    {
        var frames = (int)Math.Ceiling(seconds * 60);
        for (var i = 0; i < frames; i++) { Thread.Sleep(1); Host.Step(); }
    }

    /// Presses a toggle or a button of the consent window, as the player does.
    public void Press(Component target)
    {
        Assert.True(target.SceneObject.ActiveInHierarchy, target.SceneObject.Name + " is not on screen");
        var p = target.Transform.Position;
        Host.Tap(new Vector2(p.X, p.Y));
        Host.Step(2);
    }

    public void Dispose()
    {
        _capture?.Dispose();
        Host.Dispose();
        Server.Stop();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }
}
