using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Ads;
using Quillbrook.Authoring.Adverts;

namespace Quillbrook.Tests.ads;

/// What a player does with the advert layer of the real scene: wait for a card, watch it to the
/// end or close it early, through the pointer on the close button.
public static class Adverts
{
    public static AdvertPresenter Presenter(HeadlessHost host) =>
        host.Scene.FindObjectOfType<AdvertPresenter>(includeInactive: true) ?? throw new InvalidOperationException("no advert layer in the scene");

    public static AdNetworksManager Manager => AdNetworksManager.instance!;

    /// Runs until the default rewarded video has loaded (the SDK starts and loads in a few seconds).
    public static void UntilVideoLoaded(HeadlessHost host) =>
        Assert.True(host.StepUntil(() => { Thread.Sleep(0); return Manager.RewardedVideoLoaded(""); }, 1200), "the rewarded video never loaded");

    public static void UntilCard(HeadlessHost host) =>
        Assert.True(host.StepUntil(() => Presenter(host).CurrentAd != null, 600), "no advert card came up");

    /// Lets the card run out, then presses its close button.
    public static void WatchToEnd(HeadlessHost host)
    {
        UntilCard(host);
        var p = Presenter(host);
        Assert.True(host.StepUntil(() => p.IsWatched, 60 * 60), "the card never finished");
        PressClose(host);
    }

    /// Presses the close button while the countdown still runs.
    public static void CloseEarly(HeadlessHost host)
    {
        UntilCard(host);
        Assert.False(Presenter(host).IsWatched);
        PressClose(host);
    }

    static void PressClose(HeadlessHost host)
    {
        var p = Presenter(host);
        var at = p.m_Close!.Transform.Position;
        host.Tap(new Vector2(at.X, at.Y));
        Assert.Null(p.CurrentAd);
        // the SDK reports the close from its own thread; wait until the kit has handled it
        var units = Manager.adUnitsCurrent!;
        Assert.True(host.StepUntil(() =>
        {
            Thread.Sleep(1);
            return !units.rewardedVideoUnits.isShowing && !units.interstitialUnits.isShowing;
        }, 600), "the close never reached the kit");
    }
}
