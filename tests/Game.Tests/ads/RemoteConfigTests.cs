/*
 * Checks remote configuration at two scales: RemoteRig runs the initializer and controller alone
 * in a small scene, and RemoteConfigInGameTests launches the game and looks at the interstitial
 * delay that results. A fetch finishes on the SDK's thread and the controller reacts on a later
 * frame, so tests first step until a log line reports the outcome and then, where they depend on
 * isUpdated or on callbacks, step further. Success makes the server's values readable and runs the
 * queued actions; any failure leaves the defaults in force.
 */
using System.Text.Json.Nodes;
using Quillbrook.Engine;
using Quillbrook.Platform;
using Quillbrook.Ads;
using Quillbrook.Consent;
using Quillbrook.PublisherServer;
using Quillbrook.Tests.consent;

namespace Quillbrook.Tests.ads;

/// The remote configuration services in a scene of their own, fetching from the publisher server on loopback.
public sealed class RemoteRig : IDisposable
{
    readonly IDisposable _capture;
    /// <summary>
    /// Log lines can come from the SDK's thread as well as the test's, so the list is read and
    /// written under this lock.
    /// </summary>
    readonly object _gate = new();
    readonly List<string> _lines = new();

    public HeadlessHost Host { get; } = new();
    public FirebaseRemoteConfigController Remote { get; }
    public AnalyticsSdk Sdk { get; }

    /// <summary>
    /// The capture starts first so that no start-up line is missed. Both components share one SDK
    /// and are added to inactive objects, which are switched on only after their fields are set. No
    /// frame is run here, so a test can still attach handlers before the outcome is noticed.
    /// </summary>
    public RemoteRig(string address, float timeout = 5f, Action<FirebaseRemoteConfigController>? setUp = null)
    {
        _capture = Log.Capture((_, l) => { lock (_gate) _lines.Add(l); });
        Sdk = new AnalyticsSdk(Host.DataDir, address, TimeSpan.FromSeconds(timeout));
        new SceneObject("Dispatcher").AddComponent<TesselMainThreadDispatcher>();
        var init = new SceneObject("FirebaseInitializer");
        init.SetActive(false);
        init.AddComponent<FirebaseInitializer>().sdk = Sdk;
        init.SetActive(true);
        var remote = new SceneObject("FirebaseRemoteConfigController");
        remote.SetActive(false);
        Remote = remote.AddComponent<FirebaseRemoteConfigController>();
        Remote.sdk = Sdk;
        // The place to set what must be there when the controller starts, such as onUpdatedAct.
        setUp?.Invoke(Remote);
        remote.SetActive(true);
    }

    /// <summary>
    /// Returns a copy, so a search over it is not disturbed by lines still arriving.
    /// </summary>
    public List<string> Lines { get { lock (_gate) return _lines.ToList(); } }

    /// Steps until the fetch has reported, one way or another.
    public void UntilFetched() => Assert.True(Host.StepUntil(() =>
    {
        // Gives the fetch real time to finish; stepping frames alone could use up the 3000 tries
        // before the server has answered.
        Thread.Sleep(2);
        return Lines.Any(l => l is "### [FirebaseRemote]: Data loaded!" or "### [FirebaseRemote]: Fetch failed for unknown reason"
            or "### [FirebaseRemote]: Latest Fetch call still pending." || l.StartsWith("### [FirebaseRemote]: Fetch throttled until", StringComparison.Ordinal));
    }, 3000), "the fetch never reported");

    public void Dispose()
    {
        _capture.Dispose();
        Host.Dispose();
    }
}

public class RemoteConfigTests
{
    const string R = "### [FirebaseRemote]: ";
    /// <summary>
    /// Each entry exercises one reading rule: a decimal comma, text that is no number, a fraction
    /// asked for as an integer, and a plain JSON number, boolean and string.
    /// </summary>
    const string Values = """{"inter_delay":"12,5","bad":"twelve","whole":"12.5","count":7,"flag":true,"max_placement":"inter_v2"}""";

    [Fact]
    public void Before_a_fetch_lookups_answer_with_the_callers_default()
    {
        using var server = new RemoteConfigServer(Values, FaultKind.Delay);
        using var rig = new RemoteRig(server.Address, timeout: 5);
        // No frame has been stepped and the server holds its reply for 3 s, so nothing fetched can
        // be there yet.
        Assert.Equal(30f, FirebaseRemoteConfigController.GetValue("inter_delay", 30f));
        Assert.False(rig.Remote.isUpdated);
    }

    [Theory]
    [InlineData("inter_delay", 12.5f)]
    [InlineData("bad", 0f)]
    [InlineData("missing", 30f)]
    [InlineData("count", 7f)]
    public void Fetched_floats_take_a_decimal_comma_and_non_numbers_read_as_zero(string key, float expected)
    {
        using var server = new RemoteConfigServer(Values);
        using var rig = new RemoteRig(server.Address);
        rig.UntilFetched();
        // The log line may come before the flag, so the flag needs a wait of its own.
        Assert.True(rig.Host.StepUntil(() => { Thread.Sleep(1); return rig.Remote.isUpdated; }, 6000));
        // The caller's default of 30 answers only for the missing key. A key that is present but
        // unreadable, such as "twelve", gives 0 instead.
        Assert.Equal(expected, FirebaseRemoteConfigController.GetValue(key, 30f));
    }

    [Fact]
    public void Fetched_values_read_as_each_type()
    {
        using var server = new RemoteConfigServer(Values);
        using var rig = new RemoteRig(server.Address);
        rig.UntilFetched();
        // "12.5" is not an integer, so it reads as 0, neither cut down to 12 nor replaced by the
        // caller's 5.
        Assert.Equal(0, FirebaseRemoteConfigController.GetValue("whole", 5));
        Assert.Equal(7, FirebaseRemoteConfigController.GetValue("count", 5));
        Assert.Equal(7L, FirebaseRemoteConfigController.GetValue("count", 5L));
        Assert.True(FirebaseRemoteConfigController.GetValue("flag", false));
        Assert.Equal("inter_v2", FirebaseRemoteConfigController.GetValue("max_placement", ""));
        // the registered defaults are there as well
        Assert.Equal("2", FirebaseRemoteConfigController.GetValue(FirebaseRemoteConfigController.KEY_REWARDED_COUNT, ""));
        Assert.Contains(R + "Fetch completed successfully!", rig.Lines);
        Assert.Contains(R + "Data loaded!", rig.Lines);
    }

    [Fact]
    public void Queued_actions_run_in_order_right_after_the_update_event_and_later_ones_at_once()
    {
        using var server = new RemoteConfigServer(Values);
        var order = new List<string>();
        // Two reactions watch the same key; the fetched value is inter_v2, so just the first may
        // run.
        using var rig = new RemoteRig(server.Address, setUp: r =>
            r.onUpdatedAct = new[]
            {
                new OnInitAction { key = "max_placement", valueCheck = "inter_v2", action = () => order.Add("reaction") },
                new OnInitAction { key = "max_placement", valueCheck = "other", action = () => order.Add("wrong") },
            });
        // Attached after the rig is built but before any frame is stepped, so these are in place
        // before the update is noticed.
        rig.Remote.onUpdated += () => order.Add("updated");
        rig.Remote.ExecuteWhenInited(() => order.Add("first"));
        rig.Remote.ExecuteWhenInited(() => order.Add("second"));
        rig.UntilFetched();
        // the flag is set on the SDK's thread; the main thread notices it on a later frame
        Assert.True(rig.Host.StepUntil(() => { Thread.Sleep(1); return order.Count >= 4; }, 6000));
        // The matching reaction comes first, then the event, then the queued actions in the order
        // they were added. The exact list also shows that the mismatched reaction stayed out.
        Assert.Equal(new[] { "reaction", "updated", "first", "second" }, order);
        // Once updated, the action runs inside the call itself, so it is the last entry without
        // another frame.
        rig.Remote.ExecuteWhenInited(() => order.Add("now"));
        Assert.Equal("now", order[^1]);
        Assert.Contains(R + "event max_placement is NOT triggered! Value mismatch", rig.Lines);
    }

    [Fact]
    public void A_registered_default_is_not_replaced_by_a_later_one()
    {
        using var rig = new RemoteRig("");
        rig.Remote.AddDefault("rate_review_delay", "10");
        rig.Remote.AddDefault("rate_review_delay", "99");
        rig.UntilFetched();
        // The first registration wins: the answer is 10, not the later 99, and not the caller's 0
        // either.
        Assert.Equal(10, FirebaseRemoteConfigController.GetValue("rate_review_delay", 0));
    }

    [Theory]
    [InlineData(FaultKind.Status500)]
    [InlineData(FaultKind.Garbage)]
    [InlineData(FaultKind.Delay)]
    [InlineData(FaultKind.Drop)]
    [InlineData(null)]
    public void A_failed_fetch_keeps_the_defaults_for_the_whole_launch(FaultKind? fault)
    {
        // without an address the server still has a fault armed, so a request would be counted
        using var server = new RemoteConfigServer(Values, fault ?? FaultKind.Status500);
        // the slow reply takes 3 s, far longer than this client waits
        using var rig = new RemoteRig(fault == null ? "" : server.Address, timeout: 0.5f);
        // Must still be false at the end: an action queued for the update is not run as a fallback
        // when the fetch fails.
        var ran = false;
        rig.Remote.ExecuteWhenInited(() => ran = true);
        rig.UntilFetched();
        // A further 60 frames give a late update or a stray queued action the chance to show
        // itself before the checks.
        rig.Host.Step(60);
        Assert.Contains(R + "Fetch encountered an error.", rig.Lines);
        Assert.Contains(R + "Fetch failed for unknown reason", rig.Lines);
        Assert.False(rig.Remote.isUpdated);
        Assert.False(ran);
        Assert.Equal(30f, FirebaseRemoteConfigController.GetValue("inter_delay", 30f));
        // the client may try a dropped connection again; it never gives up on the launch's defaults
        if (fault == null) Assert.Equal(0, server.FaultHits);
        else
        {
            // a client that gave up on a slow reply may have done so before the busy server counted it
            SpinWait.SpinUntil(() => server.FaultHits >= 1, 5000);
            // At least one request proves that the fault was really met; the upper bound leaves
            // room for a few retries but not for an endless loop of them.
            Assert.InRange(server.FaultHits, 1, 4);
        }
        if (fault == null) Assert.Contains("remote configuration: no address in the settings; remote values stay at their defaults", rig.Lines);
    }

    [Fact]
    public void More_than_five_fetches_an_hour_are_throttled()
    {
        using var server = new RemoteConfigServer(Values);
        var sdk = new AnalyticsSdk(Path.GetTempPath(), server.Address, TimeSpan.FromSeconds(2));
        // Uses up the whole hourly allowance; waiting on each fetch keeps them in sequence and
        // lets an early failure end the test here.
        for (var i = 0; i < RemoteConfig.FetchesPerHour; i++) sdk.RemoteConfig.FetchAsync(TimeSpan.Zero).Wait();
        // Wait wraps the failure in an AggregateException, so the test accepts any exception and
        // checks the reason separately below.
        Assert.ThrowsAny<Exception>(() => sdk.RemoteConfig.FetchAsync(TimeSpan.Zero).Wait());
        Assert.Equal(FetchFailureReason.Throttled, sdk.RemoteConfig.Info.LastFetchFailureReason);
        // The block must last nearly a full hour from now; the minute of slack covers the time the
        // fetches themselves took.
        Assert.True(sdk.RemoteConfig.Info.ThrottledEndTime > DateTime.UtcNow.AddMinutes(59));
    }
}

/// The whole game launched against the publisher server: the interstitial's spacing comes from the
/// remote values it fetched there, and stays at the settings' 60 s when the fetch fails.
public class RemoteConfigInGameTests
{
    const string R = "### [FirebaseRemote]: ";

    [Theory]
    [InlineData(FaultKind.None, 12.5f, 45f)]
    [InlineData(FaultKind.Status500, 60f, 60f)]
    [InlineData(FaultKind.Garbage, 60f, 60f)]
    [InlineData(FaultKind.Delay, 60f, 60f)]
    [InlineData(FaultKind.Drop, 60f, 60f)]
    public void The_game_spaces_interstitials_by_the_fetched_values_or_else_by_its_settings(FaultKind fault, float first, float later)
    {
        // the server's slow reply takes 4 s, longer than the game waits for it
        using var rig = ConsentRig.Start("en-US", before: server =>
        {
            // The two delays differ from each other and from the 60 s in the settings, so the
            // results show which value was used: 12.5 and then 45 after a good fetch, 60 both
            // times after a failed one.
            server.Content.SetRemoteValues(JsonNode.Parse("""{"first_inter_delay":"12,5","inter_delay":"45"}""")!.AsObject());
            server.Faults.Set(FaultPoint.REMOTE_CONFIG, fault);
        }, settings: [("publisher.url", "{server}"), ("remote_config.timeout_seconds", "3")]);
        Assert.True(rig.Until(() => rig.Lines.Any(l => l is R + "Data loaded!" or R + "Fetch failed for unknown reason")), "the fetch never reported");
        Assert.True(rig.Until(() => rig.Manager.IsInitialized), "the adverts never started");
        // the flag is set on the SDK's thread; give the main thread a few frames to see it
        rig.Run(0.2);
        Assert.Equal(fault == FaultKind.None, FirebaseRemoteConfigController.instance!.isUpdated);
        // Exactly one report is expected, so a second fetch outcome during the launch would fail
        // the test.
        Assert.Equal(1, rig.Count("### [FirebaseRemote]: " + (fault == FaultKind.None ? "Data loaded!" : "Fetch failed for unknown reason")));

        var interstitial = rig.Manager.adUnitsCurrent!.interstitialUnits.defaultUnit!;
        Assert.Equal(first, interstitial.GetDelayCurrent());
        // Switches the unit from its first-show delay to the normal interval without having to
        // show an advert.
        IntervalsSettings.isShowedOnce = true;
        Assert.Equal(later, interstitial.GetDelayCurrent());
    }
}
