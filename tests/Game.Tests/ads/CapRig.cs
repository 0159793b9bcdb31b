/*
 * Assembles a KitRig with daily caps, remote values, a movable UTC clock and an optional popup.
 * Nearly all of it is built inside the kit's setUp callback, so the settings are in place before
 * the units start. A test that passes remote values calls UntilFetched before relying on them,
 * steps time through Kit and sends its requests through Current. Disposing the rig also ends the
 * server and removes the analytics directory.
 */
using Quillbrook.Engine;
using Quillbrook.Engine.UI;
using Quillbrook.Platform;
using Quillbrook.Ads;
using Quillbrook.Consent;
using Quillbrook.PublisherServer;

namespace Quillbrook.Tests.ads;

/// The kit rig with what limits adverts: the daily-cap decorator as the main controller, the
/// remote configuration fetching from the publisher server on loopback, optionally the loading-screen popup, and a
/// UTC clock that runs with the scene's real time from a chosen start (and can be set back).
public sealed class CapRig : IDisposable
{
    /// <summary>
    /// Null unless remote JSON was given; Remote is then null as well.
    /// </summary>
    readonly RemoteConfigServer? _server;
    readonly string _analyticsDir = Directory.CreateTempSubdirectory("qb-caps-").FullName;
    /// <summary>
    /// Seconds added by Jump. The clock function reads them at each call, so a jump shows without a
    /// step.
    /// </summary>
    double _offset;

    public KitRig Kit { get; }
    public AdNetworksManagerCap Cap { get; }
    public FirebaseRemoteConfigController? Remote { get; }
    public LoadingScreenPopup? Popup { get; }
    public Text? Countdown { get; }
    public DateTime Start { get; }

    public CapRig(string? remote = null, FaultKind fault = FaultKind.None, DateTime? utc = null,
        IntervalsSetting? intervals = null, bool popup = false, bool adsBreak = false, float failureRate = 0f,
        bool showBannerOnLoad = false, Action<AdNetworksManager>? setUp = null)
    {
        // Noon leaves twelve hours until the UTC day change, so a test crosses it only by choosing
        // another start or by jumping.
        Start = utc ?? new DateTime(2025, 3, 14, 12, 0, 0, DateTimeKind.Utc);
        if (remote != null) _server = new RemoteConfigServer(remote, fault);
        // Locals carry the objects out of the callback, because get-only properties cannot be
        // assigned inside a lambda. They are copied once the KitRig constructor has returned.
        FirebaseRemoteConfigController? rc = null;
        LoadingScreenPopup? p = null;
        Text? countdown = null;
        AdNetworksManagerCap? cap = null;
        Kit = new KitRig(failureRate: failureRate, showBannerOnLoad: showBannerOnLoad, setUp: m =>
        {
            var scene = Scene.Current;
            // A start of 23:59:00 reaches midnight after 60 seconds of real scene time. Game time
            // plays no part, so a paused game does not stop the day.
            UtcClock.Of(scene).Use(() => Start + TimeSpan.FromSeconds(scene.Clock.RealTime + Volatile.Read(ref _offset)));
            // identifiers whose counter keys differ (cnt_bn1-, cnt_capp, cnt_rw2-)
            m.settingsDefault.bannerUnits.defaultUnit!.identifier = "bn-1";
            m.settingsDefault.interstitialUnits.defaultUnit!.identifier = "ca-app";
            m.settingsDefault.rewardedVideoUnits.defaultUnit!.identifier = "rw-2";
            if (intervals != null) m.settingsDefault.interstitialUnits.defaultUnit!.intervals.intervals = intervals;
            m.settingsDefault.interstitialUnits.defaultUnit!._isShowAdsBreakPopup = adsBreak;
            m.settingsDefault.rewardedVideoUnits.defaultUnit!._isShowAdsBreakPopup = adsBreak;
            if (_server != null)
            {
                var sdk = new AnalyticsSdk(_analyticsDir, _server.Address, TimeSpan.FromSeconds(fault == FaultKind.Delay ? 30 : 2));
                var init = new SceneObject("FirebaseInitializer");
                // Kept inactive until its sdk is set, so the component does not wake without it.
                // The controller and the popup below are built the same way.
                init.SetActive(false);
                init.AddComponent<FirebaseInitializer>().sdk = sdk;
                init.SetActive(true);
                var o = new SceneObject("FirebaseRemoteConfigController");
                o.SetActive(false);
                rc = o.AddComponent<FirebaseRemoteConfigController>();
                rc.sdk = sdk;
                o.SetActive(true);
            }
            if (popup)
            {
                var root = new SceneObject("LoadingScreenPopup");
                root.SetActive(false);
                p = root.AddComponent<LoadingScreenPopup>();
                var panel = new SceneObject("Panel", root.Transform);
                countdown = new SceneObject("Countdown", panel.Transform).AddComponent<Text>();
                p._panel = panel;
                p._textCountdown = countdown;
                p._isTimeStop = true;
                root.SetActive(true);
            }
            // The caller's changes come after the remote and popup objects exist but before the
            // cap manager is added.
            setUp?.Invoke(m);
            cap = new SceneObject("AdNetworksManagerCap").AddComponent<AdNetworksManagerCap>();
        });
        AdNetworksManagerCap._OnReload();
        Cap = cap!;
        Remote = rc;
        Popup = p;
        Countdown = countdown;
    }

    /// Sets the wall clock back (negative) or forward by that much, at once.
    public void Jump(TimeSpan by) => _offset += by.TotalSeconds;

    public DateTime UtcNow => UtcClock.Of(Kit.Scene).Now;
    /// <summary>
    /// Requests made here pass the cap checks; the tests reach the undecorated manager through
    /// Kit.Manager.
    /// </summary>
    public IAdnetworksManager Current => AdNetworksManager.Current;
    public List<string> Lines => Kit.Lines;

    /// <summary>
    /// Needs a rig built with remote values, since Remote is null otherwise. The sleep gives the
    /// loopback server real time to answer between steps.
    /// </summary>
    public void UntilFetched() =>
        Assert.True(Kit.Until(() => { Thread.Sleep(1); return Remote!.isUpdated; }, 1200), "the remote values never arrived");

    public void Dispose()
    {
        // The kit goes first, so the server is still there while its clients shut down. A
        // directory that cannot be deleted does not fail the test.
        Kit.Dispose();
        _server?.Dispose();
        try { Directory.Delete(_analyticsDir, true); } catch (IOException) { }
    }
}
