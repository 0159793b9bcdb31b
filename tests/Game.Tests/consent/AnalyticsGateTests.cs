/*
 * Tests when FirebaseLogger, FacebookEventLogger and FirstLaunchLoggerController let events
 * through, by reading back the events file of a real AnalyticsSdk. Launch builds a scene, a loop
 * and an SDK over one temporary folder. Calling it again stands for a relaunch, because the
 * preferences and events in that folder remain while the scene starts anew. The senders are
 * created inactive, given their SDK and then activated, and a test passes them a decision through
 * onConsentAnalytics. Queued events leave during frames, so a test has to call Frames before it
 * reads the file with Events or Names.
 */
using System.Text.Json;
using Quillbrook.Engine;
using Quillbrook.Platform;
using Quillbrook.Ads;
using Quillbrook.Consent;

namespace Quillbrook.Tests.consent;

/// The consent-gated senders on a bare scene, writing to a real analytics log in a data folder of
/// their own; the decision is handed in as the consent flow hands it.
public class AnalyticsGateTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("qb-analytics-").FullName;
    readonly List<string> _lines = new();
    readonly IDisposable _capture;
    /// <summary>
    /// Set by Launch, which the constructor calls, and replaced at each relaunch. A sender made
    /// before a relaunch still belongs to the old scene.
    /// </summary>
    Scene _scene = null!;
    EngineLoop _loop = null!;
    AnalyticsSdk _sdk = null!;

    public AnalyticsGateTests()
    {
        _capture = Log.Capture((_, l) => { lock (_lines) _lines.Add(l); });
        Launch();
    }

    void Launch()
    {
        // Opens the preferences file in the shared folder, so a later launch reads what an earlier
        // one saved.
        var prefs = new PreferenceStore(Path.Combine(_dir, PreferenceStore.FileName));
        _scene = new Scene(prefs, new AppInfo { PersistentDataPath = _dir }, new ScreenInfo(), seed: 1);
        Scene.Current = _scene;
        _loop = new EngineLoop(_scene, new NullRenderer());
        new SceneObject("MonoHelper").AddComponent<HelperMono>();
        _sdk = new AnalyticsSdk(_dir, "", TimeSpan.FromSeconds(1));
    }

    FirebaseLogger Firebase(bool ignoreConsent = false, bool waitForSdk = false)
    {
        var o = new SceneObject("FirebaseLogger");
        // Keeps the component from waking until its SDK and flags are set, since they decide
        // whether it waits for consent.
        o.SetActive(false);
        var f = o.AddComponent<FirebaseLogger>();
        f.sdk = _sdk;
        f.isIgnoreConsent = ignoreConsent;
        f.isDependencyResolve = waitForSdk;
        o.SetActive(true);
        // Runs one frame so that the logger has started before the test logs its first event.
        Frames(1);
        return f;
    }

    /// <summary>
    /// Unlike Firebase, this runs no frame after activation, so the caller must do so before it
    /// expects the SDK to be initialised.
    /// </summary>
    FacebookEventLogger Social(SocialSdk sdk)
    {
        var o = new SceneObject("FacebookEventLogger");
        o.SetActive(false);
        var f = o.AddComponent<FacebookEventLogger>();
        f.sdk = sdk;
        f.isIgnoreConsent = false;
        o.SetActive(true);
        return f;
    }

    void Frames(int n)
    {
        for (var i = 0; i < n; i++) _loop.RunFrame(1.0 / 60);
    }

    /// <summary>
    /// Reads the file anew at each call, in the order the lines were written. A missing file means
    /// that nothing has been sent and gives an empty list, and an event without an sdk property
    /// gets an empty source.
    /// </summary>
    List<(string sdk, string name, JsonElement p)> Events()
    {
        var path = Path.Combine(_dir, AnalyticsSdk.EventsFile);
        if (!File.Exists(path)) return new();
        return File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement)
            .Select(e => (e.TryGetProperty("sdk", out var s) ? s.GetString()! : "", e.GetProperty("event").GetString()!, e.GetProperty("params"))).ToList();
    }

    List<string> Names() => Events().Select(e => e.name).ToList();
    /// <summary>
    /// Counts whole lines that are equal, not lines that contain the text, under the lock the
    /// capture uses.
    /// </summary>
    int Said(string line) { lock (_lines) return _lines.Count(l => l == line); }

    [Fact]
    public void Events_wait_for_the_decision_then_go_out_one_per_frame_in_logging_order()
    {
        var f = Firebase();
        f.LogEvent("one", []);
        f.LogEvent("two", []);
        f.LogEvent("three", []);
        Frames(5);
        Assert.Empty(Names());
        Assert.Equal(3, f.QueuedCount);
        // later events only join the queue: one draining routine
        Assert.Equal(1, Said("Analytics [FirebaseLogger]: Start waiting for send queue!"));

        f.onConsentAnalytics(true);
        var seen = new List<int>();
        // Counts the sent events after each frame: 1, 2, 3 shows one event leaving per frame, and
        // the two further 3s that nothing is sent twice.
        for (var i = 0; i < 5; i++) { Frames(1); seen.Add(Names().Count); }
        Assert.Equal(["one", "two", "three"], Names());
        Assert.Equal([1, 2, 3, 3, 3], seen);
        Assert.Equal(1, Said("Analytics [FirebaseLogger]: Events queue sended OK!"));

        f.LogEvent("four", []);
        // With the queue drained and consent given, an event is written within the call, as no
        // frame runs in between.
        Assert.Equal("four", Names()[^1]);
    }

    [Fact]
    public void A_refusal_empties_the_queue_and_drops_later_events()
    {
        var f = Firebase();
        f.LogEvent("before", []);
        f.onConsentAnalytics(false);
        Frames(3);
        Assert.Equal(0, f.QueuedCount);
        f.LogEvent("after", []);
        Frames(3);
        Assert.Equal(0, f.QueuedCount);
        Assert.False(f.IsQueueChecking);
        // The file was not even created, so neither the queued event nor the later one reached the
        // SDK.
        Assert.False(File.Exists(Path.Combine(_dir, AnalyticsSdk.EventsFile)));
    }

    /// <summary>
    /// Of the three cases, the first sends within the call, the second holds the event until the
    /// SDK is ready, and the third keeps waiting for a decision that does not come.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Ignoring_consent_leaves_the_sdk_readiness_to_decide(bool ignoreConsent, bool waitForSdk)
    {
        // The initialiser is set up before the logger, so the logger that waits for the SDK has
        // something to wait for.
        if (waitForSdk)
        {
            var init = new SceneObject("FirebaseInitializer");
            init.SetActive(false);
            init.AddComponent<FirebaseInitializer>().sdk = _sdk;
            init.SetActive(true);
        }
        var f = Firebase(ignoreConsent, waitForSdk);
        f.LogEvent("early", []);
        // only a sender that ignores consent and needs no SDK sends before any decision
        Assert.Equal(ignoreConsent && !waitForSdk ? ["early"] : [], Names());
        Assert.Equal(0, Said("Analytics [FirebaseLogger]: onConsentAnalytics True"));
        if (!waitForSdk) return;
        // Up to 600 frames with a short real sleep in each, because the SDK may need real time as
        // well as frames to get ready.
        for (var i = 0; i < 600 && Names().Count == 0; i++) { Thread.Sleep(1); Frames(1); }
        Assert.Equal(["early"], Names());
        Assert.Equal(0, Said("Analytics [FirebaseLogger]: Start waiting consent..."));
    }

    [Fact]
    public void Level_complete_carries_the_item_id_the_game_and_each_stat_as_text()
    {
        var f = Firebase(ignoreConsent: true);
        f.LogLevelComplete(7, 12.5f, "level", "hard");
        // This call also goes out as level_complete, but carries score and amount and no
        // item_name, as the second list below shows.
        f.SubmitScoreAmount(40, 3, true);
        var e = Events();
        Assert.Equal(["level_complete", "level_complete"], e.Select(x => x.name));
        Assert.Equal(
            ["item_id=0", "game_id=works.orrimel.quillbrook", "item_name=level_complete", "level=7", "completition_time=12.5", "game_mode=level", "difficulty=hard"],
            e[0].p.EnumerateObject().Select(p => p.Name + "=" + p.Value));
        Assert.Equal(["item_id=0", "game_id=works.orrimel.quillbrook", "score=40", "amount=3"], e[1].p.EnumerateObject().Select(p => p.Name + "=" + p.Value));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_social_sdk_switches_and_its_activation_follow_the_decision(bool allow)
    {
        // The social SDK writes through the shared analytics SDK, so its events land in the same
        // file, told apart by their source.
        var sdk = new SocialSdk(_sdk);
        var f = Social(sdk);
        Frames(1);
        Assert.True(sdk.IsInitialized);
        Assert.Equal(1, sdk.Activations);
        // The SDK has been activated once by now, yet its activation event must not reach the file
        // before the decision.
        Assert.Empty(Names());
        f.LogFacebookEvent("custom", new() { ["n"] = 1 });
        f.onConsentAnalytics(allow);
        Frames(3);
        Assert.Equal((allow, allow), (sdk.AdvertiserIDCollectionEnabled, sdk.AutoLogAppEventsEnabled));
        // When allowed, the activation event comes before the custom one. When refused, both are
        // dropped and the two switches are off.
        Assert.Equal(allow ? [SocialSdk.ActivateAppEvent, "custom"] : [], Names());
        Assert.All(Events(), e => Assert.Equal(SocialSdk.Source, e.sdk));
    }

    [Fact]
    public void The_first_launch_is_reported_once_per_install_across_a_relaunch()
    {
        // Plays one launch from creating the senders to quitting. Quit comes last, so that the old
        // loop has ended before the next Launch opens the same preferences file.
        void Run(bool allow)
        {
            var sdk = new SocialSdk(_sdk);
            var social = Social(sdk);
            var o = new SceneObject("FirstLaunchLoggerController");
            var first = o.AddComponent<FirstLaunchLoggerController>();
            Frames(1);
            first.onConsentAnalytics(allow);
            social.onConsentAnalytics(allow);
            Frames(3);
            _loop.Quit();
        }

        // The first run uses the scene made by the constructor. The later ones need a Launch call
        // first.
        Run(allow: false);
        Assert.Equal(1, Said("### Check1stLaunch: Analytics is not allowed!"));
        Assert.DoesNotContain("first_app_launch_custom", Names());

        // refused, so not yet reported: the next launch with analytics allowed is still the first
        Launch();
        Run(allow: true);
        var launch = Assert.Single(Events(), e => e.name == "first_app_launch_custom");
        // The event carries the start of the current UTC day in Unix seconds, not the moment of
        // the launch: 15:30 and 00:00 give the same multiple of 86400.
        var today = new DateTimeOffset(DateTime.UtcNow.Date, TimeSpan.Zero).ToUnixTimeSeconds();
        Assert.Equal(today, launch.p.GetProperty("date_time").GetInt64());
        Assert.Equal(1, Said("### Check1stLaunch: LogEvent with time = " + today));

        Launch();
        Run(allow: true);
        Assert.Single(Events(), e => e.name == "first_app_launch_custom");
        // A count of 1 over three launches shows that the check came out False in the last one
        // alone, after the event had been reported.
        Assert.Equal(1, Said("### Check1stLaunch: False"));
    }

    public void Dispose()
    {
        _capture.Dispose();
        // A file that is still held open may block the deletion, and a leftover temporary folder
        // should not fail the test.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
