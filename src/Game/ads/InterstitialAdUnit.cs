using Quillbrook.Consent;

namespace Quillbrook.Ads;

/// An interstitial: shown only when its interval allows; its close is always handled on the main
/// thread, through the dispatcher.
public abstract class InterstitialAdUnit : AdUnitDelayed
{
    const string NotAllowedLine = "Showing NOT ALLOWED BY INTERVALS";

    public IntervalsSettings intervals = new();
    protected Action? _onClosedCurrent;
    protected bool _isSkipTimeCheck;

    public override void Initialize(bool GDPRConsent, AdNetworksManager caller)
    {
        _unitType = AdUnitType.interstitial;
        base.Initialize(GDPRConsent, caller);
        // what a refused ask says and reads, made while the game loads
        intervals.intervals.Prepare();
        PrepareLine(NotAllowedLine);
        AdNetworksManager.PrepareLine(AdNetworksManager.ShowInterstitialLine);
    }

    public override void Show() => Show(null, false, false);
    public void Show(Action? onClosed) => Show(onClosed, false, false);
    public override void Show(bool isForced) => Show(null, isForced, false);

    public virtual void Show(Action? onClosed, bool isForced, bool isSkipTimerCheck)
    {
        var callback = onClosed;
        if (isSkipTimerCheck)
        {
            _isSkipTimeCheck = true;
        }
        else
        {
            _isSkipTimeCheck = false;
            if (!IsShowAllowed())
            {
                Log(NotAllowedLine);
                return;
            }
            // made only for a show that goes ahead: most asks end at the intervals
            callback = CountingClose(onClosed);
        }
        if (isIdentifierValid)
        {
            _onClosedCurrent = callback;
            base.Show(isForced);
            return;
        }
        if (HasNoServingUnit())
        {
            _AdsNotShowedHandler();
            return;
        }
        Log("(default_identifier) intervals is OK - show default ads");
        ((InterstitialAdUnit)GetDefaultUnitSameType()!).Show(callback, isForced, true);
    }

    // in a method of its own: a lambda over a parameter makes its closure when the method is
    // entered, so every refused ask would pay for it
    Action CountingClose(Action? onClosed) => () =>
    {
        onClosed?.Invoke();
        intervals.SetAdsShowed();
    };

    public float GetDelayCurrent() => intervals.DelayCurrent;
    public bool IsShowAllowed() => intervals.isAdsAllowed;
    public bool IsReady() => IsLoaded() && IsShowAllowed();

    protected override void _OnClosed()
    {
        var dispatcher = mainThreadDispatcher;
        if (dispatcher == null) return;
        dispatcher.Enqueue(() =>
        {
            base._OnClosed();
            var callback = _onClosedCurrent;
            _onClosedCurrent = null;
            callback?.Invoke();
            Load();
        });
    }

    protected override void _OnAdsShowTrigger()
    {
        base._OnAdsShowTrigger();
        if (!_isSkipTimeCheck) intervals.SetAdsShowed();
    }
}
