/*
 * Carries the outcome of a rewarded show from its start to its callback. Show stores the callback
 * and clears the reward flag, derived classes can set the flag while the video runs, and _OnClosed
 * reports it through InvokeAndClear. A failure goes through _OnError instead, which drops the
 * pending callback without calling it.
 */
using Quillbrook.Consent;

namespace Quillbrook.Ads;

/// A rewarded video: every show is forced, and the callback learns whether the reward was earned.
public abstract class RewardedAdUnit : AdUnitDelayed
{
    public event Action<bool>? OnRewardVideoWatched;
    protected Action<bool>? _onRewardVideoWatchedCurrent;
    protected bool _isRewarded;
    public int counterReward;
    protected Action? _onError;

    public override void Initialize(bool GDPRConsent, AdNetworksManager caller) => base.Initialize(GDPRConsent, caller);

    public override void Show() => base.Show(true);

    public override void Show(bool isForced)
    {
        _isRewarded = false;
        base.Show(true);
    }

    public virtual void Show(Action<bool>? onRewardVideoWatched, bool isForced)
    {
        // Stored before the show starts, so it is in place if the show closes at once; null
        // replaces an earlier callback.
        _onRewardVideoWatchedCurrent = onRewardVideoWatched;
        Show(isForced);
    }

    public void SetOnErrorCallback(Action? onError) => _onError = onError;
    public bool IsHasOnErrorCallback => _onError != null;

    public int counterRewardTotal
    {
        get => Engine.Scene.Current.Prefs.GetInt(CounterKey("rew"), 0);
        set { Engine.Scene.Current.Prefs.SetInt(CounterKey("rew"), value); Log("rew++  " + counterReward); }
    }

    public void InvokeAndClear(bool isReward)
    {
        _isRewarded = isReward;
        InvokeAndClear();
    }

    public void InvokeAndClear()
    {
        Log("!! InvokeAndClear  " + _isRewarded);
        // Outcome and callback are copied and the fields cleared before the call, so a callback
        // that starts another show does not have its new callback wiped.
        var rewarded = _isRewarded;
        var callback = _onRewardVideoWatchedCurrent;
        _onRewardVideoWatchedCurrent = null;
        _isRewarded = false;
        if (callback != null)
        {
            Log("INVOKE ");
            callback(rewarded);
        }
        OnRewardVideoWatched?.Invoke(rewarded);
    }

    protected void _OnError()
    {
        var onError = _onError;
        // The error callback serves one failure and must be set again for the next.
        _onError = null;
        _onRewardVideoWatchedCurrent = null;
        _isRewarded = false;
        onError?.Invoke();
    }

    protected override void _OnClosed()
    {
        // Reports the outcome before the base class handles the close.
        InvokeAndClear();
        base._OnClosed();
    }

    public override void CountersReset(bool isTotal)
    {
        base.CountersReset(isTotal);
        if (isTotal) Engine.Scene.Current.Prefs.SetInt(CounterKey("rew"), 0);
        else counterReward = 0;
    }
}
