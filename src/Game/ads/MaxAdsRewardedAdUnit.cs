/*
 * Plays a rewarded video and reports to the caller whether it was earned. Show stores the
 * callback, _ShowAds starts the video, and the SDK's events then run in turn on the dispatcher:
 * displayed clears _isRewarded, received sets it, hidden reports it and closes the unit. When a
 * video cannot be shown, the callback gets false, or the error callback is used if there is one.
 */
using Quillbrook.Platform;
using Quillbrook.Consent;

namespace Quillbrook.Ads;

/// A rewarded video at the mediation SDK. The reward event marks the video as earned; the close
/// then reports it to the caller's callback.
public class MaxAdsRewardedAdUnit : RewardedAdUnit
{
    MediationSdk? _sdk;
    TesselMainThreadDispatcher? _dispatcher;
    bool _isSubscribed;

    public override void Initialize(bool GDPRConsent, AdNetworksManager caller)
    {
        _unitName = "rewarded";
        // Set before the base initialises, as the banner and interstitial base classes do with
        // their own types.
        _unitType = AdUnitType.rewarded_video;
        _sdk = caller.sdk;
        _dispatcher = caller.mainThreadDispatcher;
        base.Initialize(GDPRConsent, caller);
        if (isIdentifierValid) Subscribe();
        else Log("No identifier - skip");
    }

    public override void Dispose()
    {
        base.Dispose();
        Unsubscribe();
    }

    void Subscribe()
    {
        // Keeps each handler attached once; a doubled one would raise the reward counters by two
        // per video.
        if (_sdk == null || _isSubscribed) return;
        _isSubscribed = true;
        var e = _sdk.Rewarded;
        e.OnAdLoadedEvent += OnAdLoaded;
        e.OnAdLoadFailedEvent += OnAdLoadFailed;
        e.OnAdDisplayedEvent += OnAdDisplayed;
        e.OnAdDisplayFailedEvent += OnAdDisplayFailed;
        e.OnAdHiddenEvent += OnAdHidden;
        e.OnAdClickedEvent += OnAdClicked;
        e.OnAdReceivedRewardEvent += OnAdReceivedReward;
    }

    void Unsubscribe()
    {
        if (_sdk == null || !_isSubscribed) return;
        _isSubscribed = false;
        var e = _sdk.Rewarded;
        e.OnAdLoadedEvent -= OnAdLoaded;
        e.OnAdLoadFailedEvent -= OnAdLoadFailed;
        e.OnAdDisplayedEvent -= OnAdDisplayed;
        e.OnAdDisplayFailedEvent -= OnAdDisplayFailed;
        e.OnAdHiddenEvent -= OnAdHidden;
        e.OnAdClickedEvent -= OnAdClicked;
        e.OnAdReceivedRewardEvent -= OnAdReceivedReward;
    }

    /// <summary>
    /// Matches when the SDK's id contains the identifier, with case counting; a null id or an
    /// invalid identifier matches nothing.
    /// </summary>
    bool Mine(string id) => isIdentifierValid && id != null && id.Contains(identifier, StringComparison.Ordinal);

    void OnMain(Action action)
    {
        var d = _dispatcher;
        // An action runs only if the unit is still subscribed at that moment, so a disposed unit
        // calls no callbacks from late events.
        d?.Enqueue(() => { if (_isSubscribed) action(); });
    }

    void OnAdLoaded(string id, AdInfo _)
    {
        if (!Mine(id)) return;
        OnMain(() => { Log("OnRewardedAdLoadedEvent"); OnLoaded(); });
    }

    void OnAdLoadFailed(string id, ErrorInfo _)
    {
        if (!Mine(id)) return;
        OnMain(() => { Log("OnRewardedAdLoadFailedEvent"); OnLoadingFailed(); });
    }

    void OnAdDisplayed(string id, AdInfo _)
    {
        if (!Mine(id)) return;
        OnMain(() =>
        {
            Log("OnRewardedAdDisplayedEvent");
            counterReward++;
            counterRewardTotal++;
            // Clears what an earlier video earned, so that closing this one early reports false.
            _isRewarded = false;
        });
    }

    void OnAdDisplayFailed(string id, ErrorInfo error, AdInfo _)
    {
        if (!Mine(id)) return;
        OnMain(() =>
        {
            Log("OnRewardedAdFailedToDisplayEvent code: " + error.Code);
            // The failed show is settled first, so the unit's status is already updated when the
            // caller's code runs.
            OnShowFailed();
            // Only one of the two is called: the error callback if the caller gave one, otherwise
            // the reward callback with false.
            if (IsHasOnErrorCallback)
            {
                Log("ErrorCallback - EXIST.");
                _OnError();
            }
            else
            {
                Log("NO ErrorCallback - Invoke&Clear");
                _isRewarded = false;
                InvokeAndClear();
            }
        });
    }

    void OnAdHidden(string id, AdInfo _)
    {
        if (!Mine(id)) return;
        OnMain(() =>
        {
            Log("OnRewardedAdHiddenEvent");
            // Reports the result before the close is handled. The reward event must have run by
            // now: a mark set later misses this report.
            InvokeAndClear();
            _OnClosed();
        });
    }

    // every rewarded unit counts a click, whichever advert it was on
    void OnAdClicked(string id, AdInfo _) => OnMain(CountClick);

    void OnAdReceivedReward(string id, Reward reward, AdInfo _)
    {
        // The match is tested inside the queued action so that the log shows both ids; each
        // subscribed unit logs the reward, but only the matching one is marked.
        OnMain(() =>
        {
            var match = Mine(id);
            Log("Rewarded " + id + "  " + identifier + " " + match);
            if (match) _isRewarded = true;
        });
    }

    public override void Load()
    {
        if (!isIdentifierValid) return;
        if (isCanLoad)
        {
            var id = identifier;
            _sdk?.LoadRewardedAd(id);
            base.Load();
            helper?.ActionDelayedMaxDepends(() => _sdk?.LoadRewardedAd(id));
        }
        else
        {
            // Loading is not possible right now, so no request is sent and another try is
            // scheduled.
            RetryLoadAfter();
        }
    }

    public override void Show(Action<bool>? onRewardVideoWatched, bool isForced)
    {
        if (caller is not { } m || !m.IsAdsAllowed())
        {
            Log("MaxRewarded NotAllowed");
            return;
        }
        if (isIdentifierValid)
        {
            // Stored before the show starts, because a refused show answers through this field in
            // _AdsNotShowedHandler.
            _onRewardVideoWatchedCurrent = onRewardVideoWatched;
            Show(isForced);
            return;
        }
        // Must come before the default unit is used, since the cast below relies on there being
        // one. The callback is stored here only to be answered with false; otherwise the default
        // unit keeps it.
        if (HasNoServingUnit())
        {
            _onRewardVideoWatchedCurrent = onRewardVideoWatched;
            _AdsNotShowedHandler();
            return;
        }
        Log("(default_identifier) intervals is OK - show default ads");
        ((RewardedAdUnit)GetDefaultUnitSameType()!).Show(onRewardVideoWatched, isForced);
    }

    protected override void _ShowAds()
    {
        // Asked again at the moment of showing, since the answer may have changed after Show
        // checked it.
        if (caller is { } m && m.IsAdsAllowed())
        {
            _OnAdsShowTrigger();
            m.TriggerPauseForAds();
            var placement = Placements.Get();
            Log("Show with placements: " + placement);
            _sdk?.ShowRewardedAd(identifier, placement);
        }
        else
        {
            Log("MaxRewarded_ NotAllowed");
            BackToLoaded();
        }
    }

    protected override void _AdsNotShowedHandler()
    {
        Log("Not showed! OnReward(false)");
        // Cleared first, because InvokeAndClear reports this flag and an old true would give a
        // reward for a video nobody saw.
        _isRewarded = false;
        InvokeAndClear();
    }
}
