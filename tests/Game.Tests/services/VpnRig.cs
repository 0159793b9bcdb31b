using Quillbrook.Authoring;
using Quillbrook.Authoring.Popups;
using Quillbrook.Consent;
using Quillbrook.Engine;
using Quillbrook.Platform;
using Quillbrook.PublisherServer;
using Quillbrook.Services;

namespace Quillbrook.Tests.services;

/// The whole game on the headless host, its VPN check asking a publisher server started in-process
/// on loopback, with the interface list and the network's reachability in the test's hands.
public sealed class VpnRig : IDisposable
{
    readonly IDisposable _capture;
    readonly List<string> _logs = new();
    volatile bool _network = true;
    public volatile string[] Interfaces = { "lo", "eth0" };

    public PublisherServerHost Server { get; }
    public HeadlessHost Host { get; }

    public const string AdUser = "holloway";
    public const string AdPassword = "Wq3n8Ty5Pd2Lk7";

    public VpnRig(string? url = null, params (string key, string value)[] extra) : this(url, null, extra) { }

    /// A game whose package name is `identifier` (the game's own when null).
    public VpnRig(string? url, string? identifier, (string key, string value)[] extra)
    {
        // a slow reply outlasts the check's 10 s timeout even at the paced frames below
        Server = LoopbackPublisher.Start(("FaultDelayMs", "30000"), ("AdUnitsUser", AdUser), ("AdUnitsPassword", AdPassword));
        Host = new HeadlessHost(seed: 7, network: () => _network, identifier: identifier);
        _capture = Log.Capture((_, line) => { lock (_logs) _logs.Add(line); });
        var settings = new GameSettings(new Dictionary<string, string>
        {
            ["vpn.url"] = url ?? Server.Url(),
            ["ads.load_seconds"] = "0.2",
        });
        foreach (var (k, v) in extra) settings.Set(k, v.Replace("{server}", Server.Url()));
        GameEntry.BuildScene(Host.Scene, settings);
        Vpn.interfaces = new NetworkInterfaceList(() => Interfaces);
        Host.Step();
    }

    public bool Network { set => _network = value; }
    public Scene Scene => Host.Scene;
    public VpnCheckerController Vpn => Scene.Services.Get<VpnCheckerController>()!;
    public NativeDialogView View => Scene.FindObjectOfType<NativeDialogView>(includeInactive: true)!;
    public DialogContent? Shown => View.shown;
    public string Gaid => GAIDGetter.gaid;

    public List<string> Lines { get { lock (_logs) return _logs.ToList(); } }
    public int Count(string line) => Lines.Count(l => l == line);
    public int CountVpn(string msg) => Count("###VpnCheck: " + msg);

    /// Steps until the condition holds, giving the server and the request their moments.
    public bool Until(Func<bool> condition, double seconds = 15) =>
        Patience.Until(condition, (int)Math.Ceiling(seconds * 60), () => { Pace(); Host.Step(); });

    /// Runs that long, the server given its moments.
    public void Run(double seconds)
    {
        for (var i = 0; i < seconds * 60; i++) { Pace(); Host.Step(); }
    }

    // The manual clock runs far ahead of real time; while the check waits on the server, a frame
    // takes about as long as a real one, so the check's own 10 s timeout is not spent before a
    // cold server on a busy machine has answered.
    void Pace() => Thread.Sleep(Vpn.isRetrievingData ? 16 : 1);

    /// Presses the one button of the dialog on screen, where the player sees it.
    public void PressTheButton()
    {
        Host.Step();
        var p = View.buttons.Single().Transform.Position;
        Host.Tap(new System.Numerics.Vector2(p.X, p.Y));
    }

    public void Vouch() => Server.Content.SetVouched(Gaid, true);

    /// The identifier source answers once more, with this identifier, before anything has asked.
    public void IdentifyAs(string gaid)
    {
        Assert.True(Until(() => GAIDGetter.isGaidSet));
        Scene.Services.Get<GAIDGetter>()!.SubmitGaid(gaid);
    }

    /// Package names and identifiers with what a query or a path must not take raw: spaces,
    /// separators, a fragment, percent signs, plus signs, letters beyond ASCII.
    public static TheoryData<string, string> Hostile => new()
    {
        { "works.orrimel.quill brook", "id with spaces" },
        { "a&gaid=evil&x", "x&package=other" },
        { "../../admin?x=1#top", "a/b?c=d#e" },
        { "ünï.cödé.✓", "日本語-ид" },
        { "100%25+more", "%2F%3F+" },
    };

    /// What reached the preference file on disk (not what sits in memory).
    public PreferenceStore OnDisk()
    {
        // a save made on the worker is on disk once its write has finished
        Host.Scene.Prefs.WaitForWrites();
        return new(Path.Combine(Host.DataDir, PreferenceStore.FileName));
    }

    public void Dispose()
    {
        _capture.Dispose();
        Host.Dispose();
        Server.Stop();
    }
}
