/*
 * Keeps one UnitState per ad unit id under _gate and moves it through loading, loaded and showing,
 * with timed work and events handed to the SdkScheduler. Load settles the outcome at once and
 * delivers it after Options.LoadSeconds. ShowFullScreen takes the loaded advert and wraps it in a
 * FullScreenAd whose callbacks post the click, reward and hidden events. A banner is drawn by
 * ShowBannerIfWanted once it is both loaded and wanted, so ShowBanner and the load may finish in
 * either order. InitializeSdk has to take effect before a load is requested, or that load fails.
 */
using Quillbrook.Engine;

namespace Quillbrook.Platform;

/// A stand-in for an ad mediation SDK on the desktop. It loads adverts after a while and sometimes
/// fails to, as settings say; shows full-screen cards and a banner through the game's presenter;
/// and raises every event on its own worker thread, as the real thing does on a phone. Tests can
/// force the next outcome of each format.
public sealed class MediationSdk
{
    /// <summary>
    /// All of it is read and written under _gate. Ad outlives a show, so Loaded, not Ad, says
    /// whether a full-screen advert is still to be used.
    /// </summary>
    sealed class UnitState
    {
        public AdFormat Format;
        /// <summary>
        /// Visible is the wish to see a banner, Showing that it has been put up; full-screen units
        /// use only Showing.
        /// </summary>
        public bool Loading, Loaded, Showing, Visible;
        public AdInfo? Ad;
        public BannerAd? Banner;
    }

    static readonly (string headline, string body)[] Creatives =
    {
        ("Lantern Tea", "Slow-brewed leaves from the hills. Try a cup tonight."),
        ("Harbour Maps", "Every lighthouse of the coast in one pocket atlas."),
        ("Pebble Run", "Race a pebble down the rapids. Free to play."),
        ("Fernwick Socks", "Warm feet, bright colours, knitted by hand."),
    };

    readonly object _gate = new();
    readonly Dictionary<string, UnitState> _units = new(StringComparer.Ordinal);
    readonly Dictionary<AdFormat, Queue<bool>> _forcedLoads = new();
    /// <summary>
    /// A set, so forcing twice before a show still fails only one show.
    /// </summary>
    readonly HashSet<AdFormat> _forcedDisplayFailures = new();
    readonly Random _random = new();
    readonly SdkScheduler _worker;
    volatile bool _isInitialized;
    volatile bool _hasUserConsent;
    bool _initRequested;

    public MediationSdk(MediationSdkOptions options, SdkScheduler worker, IAdPresenter? presenter = null)
    {
        Options = options;
        _worker = worker;
        Presenter = presenter;
    }

    public MediationSdkOptions Options { get; }
    public IAdPresenter? Presenter { get; set; }

    public AdFormatEvents Banner { get; } = new();
    public AdFormatEvents MRec { get; } = new();
    public AdFormatEvents Interstitial { get; } = new();
    public AdFormatEvents Rewarded { get; } = new();

    /// Raised on the worker thread once the SDK is up.
    public event Action<SdkConfiguration>? OnSdkInitializedEvent;

    public bool IsInitialized => _isInitialized;
    public SdkConfiguration? Configuration { get; private set; }
    public bool HasUserConsent => _hasUserConsent;

    public void SetHasUserConsent(bool consent) => _hasUserConsent = consent;

    // ---- test controls ------------------------------------------------------------------------

    /// The next load of that format succeeds or fails, whatever the failure rate says.
    public void ForceLoad(AdFormat format, bool success)
    {
        lock (_gate)
        {
            if (!_forcedLoads.TryGetValue(format, out var q)) _forcedLoads[format] = q = new Queue<bool>();
            q.Enqueue(success);
        }
    }

    /// The next show of that format fails to display.
    public void ForceDisplayFailure(AdFormat format) { lock (_gate) _forcedDisplayFailures.Add(format); }

    // ---- start ------------------------------------------------------------------------------

    public void InitializeSdk()
    {
        lock (_gate)
        {
            if (_initRequested) return;
            // The flag is set before the key is checked, so only the first call does anything,
            // even when its key is rejected.
            _initRequested = true;
        }
        if (!MediationSdkOptions.IsValidKey(Options.SdkKey))
        {
            Log.Error("mediation: the SDK key in the settings is not a valid key (86 characters of letters, digits, - and _); the SDK stays off");
            return;
        }
        _worker.After(Options.InitSeconds, () =>
        {
            Configuration = new SdkConfiguration { ConsentDialogState = Options.ConsentDialogState, CountryCode = Options.CountryCode };
            // Set after Configuration, so a thread that sees IsInitialized true also finds
            // Configuration filled.
            _isInitialized = true;
            Log.Info($"mediation: initialised (consent dialog {Configuration.ConsentDialogState}, country {Configuration.CountryCode})");
            OnSdkInitializedEvent?.Invoke(Configuration);
        });
    }

    public void ShowMediationDebugger()
    {
        lock (_gate)
        {
            Log.Info($"mediation debugger: initialised {_isInitialized}, user consent {_hasUserConsent}, {_units.Count} ad units");
            foreach (var (id, u) in _units)
                Log.Info($"mediation debugger:   {u.Format} {id}: {(u.Showing ? "showing" : u.Loaded ? "loaded" : u.Loading ? "loading" : "idle")}");
        }
    }

    // ---- full-screen adverts ------------------------------------------------------------------

    public void LoadInterstitial(string adUnitId) => Load(adUnitId, AdFormat.Interstitial);
    public void LoadRewardedAd(string adUnitId) => Load(adUnitId, AdFormat.Rewarded);
    public bool IsInterstitialReady(string adUnitId) => IsReady(adUnitId);
    public bool IsRewardedAdReady(string adUnitId) => IsReady(adUnitId);
    public void ShowInterstitial(string adUnitId, string placement = "") => ShowFullScreen(adUnitId, placement, AdFormat.Interstitial);
    public void ShowRewardedAd(string adUnitId, string placement = "") => ShowFullScreen(adUnitId, placement, AdFormat.Rewarded);

    /// <summary>
    /// An unknown id gives false. While an advert shows, its unit is not ready, even if the next
    /// one has loaded.
    /// </summary>
    bool IsReady(string id) { lock (_gate) return _units.TryGetValue(id, out var u) && u.Loaded && !u.Showing; }

    AdFormatEvents EventsOf(AdFormat f) => f switch
    {
        AdFormat.Banner => Banner, AdFormat.MRec => MRec, AdFormat.Interstitial => Interstitial, _ => Rewarded,
    };

    void Load(string id, AdFormat format)
    {
        UnitState u;
        bool success;
        lock (_gate)
        {
            if (!_units.TryGetValue(id, out u!)) _units[id] = u = new UnitState { Format = format };
            // a load while one runs changes nothing; one while an advert is ready reports it again
            if (u.Loading) return;
            if (u.Loaded && u.Ad != null)
            {
                var ready = u.Ad;
                _worker.Post(() => EventsOf(format).Loaded(id, ready));
                return;
            }
            u.Loading = true;
            // A forced outcome comes first; else a draw from 0 up to but not including 1 must
            // reach the failure rate. At 0.25 a draw of 0.1 fails and 0.25 succeeds; a rate of 0
            // never fails and 1 never succeeds.
            success = _forcedLoads.TryGetValue(format, out var q) && q.Count > 0 ? q.Dequeue() : _random.NextDouble() >= Options.FailureRate;
        }
        // The start is judged when the load is asked for: one made too early fails even if the SDK
        // comes up during the wait, and has still used up its forced outcome.
        if (!_isInitialized) success = false;
        var events = EventsOf(format);
        _worker.After(Options.LoadSeconds, () =>
        {
            AdInfo? ad = null;
            lock (_gate)
            {
                // The callback holds the unit it began with. If the banner was destroyed
                // meanwhile, this changes only the detached object, while the load event is still
                // raised.
                u.Loading = false;
                if (success)
                {
                    u.Loaded = true;
                    u.Ad = ad = NewAd(id, format);
                }
            }
            if (ad != null)
            {
                events.Loaded(id, ad);
                if (format == AdFormat.Banner) ShowBannerIfWanted(id);
            }
            else
            {
                events.LoadFailed(id, new ErrorInfo { Code = ErrorInfo.NoFill, Message = _isInitialized ? "No Fill" : "SDK not initialised" });
            }
        });
    }

    /// <summary>
    /// The caller holds _gate, which also guards _random, as a Random instance is not made for use
    /// by several threads at once.
    /// </summary>
    AdInfo NewAd(string id, AdFormat format)
    {
        // Bounds of the simulated revenue: for an interstitial a draw of 0.5 gives 0.004 + 0.5 *
        // 0.016 = 0.012.
        var (lo, hi) = format switch { AdFormat.Banner or AdFormat.MRec => (0.0002, 0.001), AdFormat.Interstitial => (0.004, 0.02), _ => (0.01, 0.04) };
        return new AdInfo
        {
            AdUnitIdentifier = id,
            Format = format,
            NetworkName = "Sample Network",
            NetworkPlacement = "sample_" + format.ToString().ToLowerInvariant(),
            CreativeIdentifier = "creative-" + _random.Next(1000, 9999),
            Revenue = Math.Round(lo + _random.NextDouble() * (hi - lo), 6),
            RevenuePrecision = "estimated",
        };
    }

    void ShowFullScreen(string id, string placement, AdFormat format)
    {
        var events = EventsOf(format);
        AdInfo ad;
        bool fail;
        (string headline, string body) creative;
        lock (_gate)
        {
            _units.TryGetValue(id, out var u);
            var ready = u is { Loaded: true, Showing: false, Ad: not null };
            // The order matters: when no advert is ready the forced failure is not looked at and
            // waits for the next show that could have worked.
            fail = !ready || _forcedDisplayFailures.Remove(format);
            // Even an unknown unit gets an AdInfo, so the failure event has an id and format to
            // report. The copy keeps this show's placement off the loaded advert.
            ad = WithPlacement(u?.Ad ?? new AdInfo { AdUnitIdentifier = id, Format = format }, placement);
            creative = Creatives[_random.Next(Creatives.Length)];
            // The show uses up the advert. With Loaded cleared, the next one can be loaded while
            // this card is still open.
            if (u != null && !fail) { u.Showing = true; u.Loaded = false; }
            else if (u != null) u.Loaded = false;
            if (!ready) fail = true;
            if (fail)
            {
                var error = new ErrorInfo { Code = ready ? ErrorInfo.DisplayFailed : ErrorInfo.AdNotReady, Message = ready ? "Display failed" : "Ad not ready" };
                _worker.Post(() => events.DisplayFailed(id, error, ad));
                return;
            }
        }
        var card = new FullScreenAd
        {
            Format = format,
            AdUnitId = id,
            Placement = placement,
            NetworkName = ad.NetworkName,
            Headline = creative.headline,
            Body = creative.body,
            Seconds = format == AdFormat.Rewarded ? Options.RewardedSeconds : Options.InterstitialSeconds,
        };
        card.clicked = () => _worker.Post(() => events.Clicked(id, ad));
        // Runs once per card, since FullScreenAd.Close lets only its first call through. The
        // reward is posted ahead of the hidden event, so it is queued before the advert is
        // reported gone.
        card.closed = watched =>
        {
            lock (_gate) if (_units.TryGetValue(id, out var u)) u.Showing = false;
            if (watched && format == AdFormat.Rewarded)
                _worker.Post(() => events.ReceivedReward(id, new Reward { Label = "reward", Amount = 1 }, ad));
            _worker.Post(() => events.Hidden(id, ad));
        };
        // Posted before the presenter gets the card, so a quick click or close cannot post its
        // events ahead of these.
        _worker.Post(() => events.Displayed(id, ad));
        _worker.Post(() => events.RevenuePaid(id, ad));
        // With no presenter nobody can close the card, so it closes itself after its run time as
        // watched to the end, and a rewarded one pays out.
        if (Presenter != null) Presenter.ShowFullScreen(card);
        else _worker.After(card.Seconds, () => card.Close(true));
    }

    static AdInfo WithPlacement(AdInfo a, string placement) => new()
    {
        AdUnitIdentifier = a.AdUnitIdentifier, Format = a.Format, NetworkName = a.NetworkName, NetworkPlacement = a.NetworkPlacement,
        CreativeIdentifier = a.CreativeIdentifier, Revenue = a.Revenue, RevenuePrecision = a.RevenuePrecision, Placement = placement,
    };

    // ---- banners ----------------------------------------------------------------------------------

    /// Makes the banner and starts loading it. The position is kept by the SDK; this one only
    /// draws at the bottom centre.
    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        lock (_gate)
        {
            // A second create leaves the existing banner as it is and starts no load.
            if (_units.TryGetValue(adUnitId, out var u) && u.Banner != null) return;
            var creative = Creatives[_random.Next(Creatives.Length)];
            _units[adUnitId] = new UnitState
            {
                Format = AdFormat.Banner,
                Banner = new BannerAd { AdUnitId = adUnitId, NetworkName = "Sample Network", Headline = creative.headline },
            };
        }
        Load(adUnitId, AdFormat.Banner);
    }

    public void SetBannerWidth(string adUnitId, float width)
    {
        lock (_gate) if (_units.TryGetValue(adUnitId, out var u) && u.Banner != null) u.Banner.Width = width;
    }

    public void SetBannerPlacement(string adUnitId, string placement)
    {
        lock (_gate) if (_units.TryGetValue(adUnitId, out var u) && u.Banner != null) u.Banner.Placement = placement;
    }

    public void ShowBanner(string adUnitId)
    {
        lock (_gate)
        {
            if (!_units.TryGetValue(adUnitId, out var u) || u.Banner == null) return;
            u.Visible = true;
        }
        ShowBannerIfWanted(adUnitId);
    }

    void ShowBannerIfWanted(string id)
    {
        BannerAd banner;
        AdInfo ad;
        lock (_gate)
        {
            // Reached after a load and from ShowBanner; whichever comes second passes. Showing
            // stops a repeat from drawing the banner and reporting revenue twice.
            if (!_units.TryGetValue(id, out var u) || u.Banner == null || !u.Visible || !u.Loaded || u.Showing || u.Ad == null) return;
            u.Showing = true;
            banner = u.Banner;
            // The placement is fixed at this point: a later SetBannerPlacement reaches the events
            // only after a hide and a new show.
            ad = WithPlacement(u.Ad, banner.Placement);
            banner.clicked = () => _worker.Post(() => Banner.Clicked(id, ad));
            // inside the lock, so a hide on another thread can never be overtaken by this show
            Presenter?.ShowBanner(banner);
        }
        _worker.Post(() => Banner.RevenuePaid(id, ad));
    }

    public void HideBanner(string adUnitId)
    {
        lock (_gate)
        {
            if (!_units.TryGetValue(adUnitId, out var u) || u.Banner == null) return;
            // With the wish withdrawn, a load that ends later does not bring the banner up. Loaded
            // stays set, so ShowBanner can put it back without a new load.
            u.Visible = false;
            u.Showing = false;
            Presenter?.HideBanner(adUnitId);
        }
    }

    public void DestroyBanner(string adUnitId)
    {
        lock (_gate)
        {
            if (!_units.TryGetValue(adUnitId, out var u) || u.Banner == null) return;
            // A load still under way cannot bring the banner back, as ShowBannerIfWanted looks the
            // unit up again.
            _units.Remove(adUnitId);
            Presenter?.HideBanner(adUnitId);
        }
    }
}
