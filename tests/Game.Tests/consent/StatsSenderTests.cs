/*
 * Drives a NetworkStatsSender on a hand-built scene, frame by frame, and checks it from two sides:
 * the log lines it wrote and the reports the loopback server stored. The constructor leaves the
 * identifier getter inactive, so a test decides when identifier and consent arrive, often through
 * Ready. Requests finish outside the frame loop, so tests wait with Answered before they read
 * Scores or Reports. Where nothing should be sent, there is no event to wait for, and a few extra
 * frames are run before counting.
 */
using System.Text.Json;
using Quillbrook.Engine;
using Quillbrook.Platform;
using Quillbrook.PublisherServer;
using Quillbrook.Ads;
using Quillbrook.Consent;

namespace Quillbrook.Tests.consent;

/// The stats sender on a bare scene against a publisher server of its own on loopback; what
/// arrived is read back through the server's read endpoint.
public class StatsSenderTests : IDisposable
{
    /// <summary>
    /// Guarded by a lock on the list itself, since the capture callback can add a line while a test
    /// reads; Lines hands out a copy, so counting happens outside the lock.
    /// </summary>
    readonly List<string> _lines = new();
    IDisposable _capture = null!;
    PublisherServerHost _server = null!;
    Scene _scene = null!;
    EngineLoop _loop = null!;
    AdvertisingIdSource _source = null!;
    GAIDGetter _gaid = null!;
    NetworkStatsSender _sender = null!;

    // built synchronously, so the scene and the log capture belong to the test that runs next
    public StatsSenderTests()
    {
        _capture = Log.Capture((_, l) => { lock (_lines) _lines.Add(l); });
        // The 1500 ms delay is three times the 0.5 s timeout used in the fault test, so a delayed
        // answer comes too late there.
        _server = LoopbackPublisher.Start(("FaultDelayMs", "1500"));
        _scene = new Scene(PreferenceStore.InMemory(), new AppInfo(), new ScreenInfo(), seed: 1);
        // The objects below are created without naming a scene, so the current one has to be set
        // first.
        Scene.Current = _scene;
        _loop = new EngineLoop(_scene, new NullRenderer());
        var worker = new SdkScheduler();
        new SceneObject("SdkClock").AddComponent<SdkClock>().scheduler = worker;
        new SceneObject("MonoHelper").AddComponent<HelperMono>();
        new SceneObject("Dispatcher").AddComponent<TesselMainThreadDispatcher>();
        _source = new AdvertisingIdSource(_scene.Prefs, worker);
        var g = new SceneObject("GAIDGetter");
        // Switched off before the component is added, which leaves time to assign its source; a
        // test switches it on when the identifier should be asked for.
        g.SetActive(false);
        _gaid = g.AddComponent<GAIDGetter>();
        _gaid.source = _source;
        _sender = NetworkStatsSender.Place(new GameSettings([KeyValuePair.Create("publisher.url", ""), KeyValuePair.Create(NetworkStatsSender.SettingsKey, _server.BaseAddress + "games/")]));
        Frames(1);
    }

    /// The identifier source starts answering; consent to analytics is given.
    void Ready()
    {
        _gaid.SceneObject.SetActive(true);
        _sender.onConsentAnalytics(true);
        Assert.True(Until(() => GAIDGetter.isGaidSet));
    }

    /// <summary>
    /// Advances game time by a sixtieth of a second per frame without waiting in real time:
    /// Frames(30) is half a second to the game.
    /// </summary>
    void Frames(int n)
    {
        for (var i = 0; i < n; i++) _loop.RunFrame(1.0 / 60);
    }

    /// <summary>
    /// Sleeps 2 ms per frame because network answers need real time, while the game's timers need
    /// frames. The default limit of 1500 frames is 25 s of game time and at least 3 s of real time.
    /// The condition is read once more after the last frame, so success there still counts.
    /// </summary>
    bool Until(Func<bool> condition, int frames = 1500)
    {
        for (var i = 0; i < frames && !condition(); i++) { Thread.Sleep(2); Frames(1); }
        return condition();
    }

    List<string> Lines() { lock (_lines) return _lines.ToList(); }
    /// <summary>
    /// Matches only the start of the text after the sender's tag, so "Send Request " also counts
    /// the "Send Request SENDED" lines.
    /// </summary>
    int Said(string prefix) => Lines().Count(l => l.StartsWith("Analytics [appspot-stats-sender]: " + prefix, StringComparison.Ordinal));

    JsonElement[] Reports(string gaid) => _server.Reports(gaid);

    /// Waits until that many answers (replies or errors) came back for the sender's requests.
    bool Answered(int n) => Until(() => Said("= Request responce: ") + Said("= Request Error: ") >= n);

    // requests run side by side, so they may arrive in any order
    long[] Scores() => Reports(GAIDGetter.gaid).Select(r => r.GetProperty("score").GetInt64()).Order().ToArray();

    /// <summary>
    /// The source is told to take 1 s, and thirty frames are only half a second of game time, so
    /// the report is still waiting when the first checks run. Answered then steps on until the
    /// identifier is there and the request has come back.
    /// </summary>
    [Fact]
    public void A_report_made_before_the_identifier_is_built_and_sent_when_it_arrives()
    {
        _source.AnswerSeconds = 1;
        _gaid.SceneObject.SetActive(true);
        _sender.onConsentAnalytics(true);
        _sender.SubmitScoreAmount(30, 4, true);
        Frames(30);
        Assert.False(GAIDGetter.isGaidSet);
        Assert.Equal(0, Said("RequestString = "));
        Assert.True(Answered(1));
        var r = Assert.Single(Reports(GAIDGetter.gaid));
        Assert.Equal(("works.orrimel.quillbrook", 30, 4, true),
            (r.GetProperty("game_id").GetString(), r.GetProperty("score").GetInt64(), r.GetProperty("amount").GetInt64(), r.GetProperty("is_new_record").GetBoolean()));
    }

    /// <summary>
    /// The identifier is awaited before the score is submitted, so missing consent is the one thing
    /// left that can hold the report back.
    /// </summary>
    [Fact]
    public void Without_consent_nothing_is_requested()
    {
        _gaid.SceneObject.SetActive(true);
        _sender.onConsentAnalytics(false);
        Assert.True(Until(() => GAIDGetter.isGaidSet));
        _sender.SubmitScore(5, false);
        Frames(30);
        Assert.Equal(0, Said("Send Request "));
        Assert.Empty(Reports(GAIDGetter.gaid));
    }

    [Fact]
    public void A_timed_multiplier_doubles_scores_within_its_minute_and_not_after()
    {
        Ready();
        _sender.SetScoreMultiplier(2, 60);
        _sender.SubmitScore(10, false);
        // 59 s of game time on, still within
        for (var i = 0; i < 59 * 3; i++) _loop.RunFrame(1.0 / 3);
        _sender.SubmitScore(11, false);
        for (var i = 0; i < 2 * 3; i++) _loop.RunFrame(1.0 / 3);
        _sender.SubmitScore(12, false);
        Assert.True(Answered(3));
        // 10 and 11 leave doubled as 20 and 22; the third score goes out 61 s after the multiplier
        // was set and stays 12. Scores sorts, hence the 12 in front.
        Assert.Equal([12, 20, 22], Scores());
        Assert.Equal(1, _sender._scoreMultiplier);
    }

    public static TheoryData<bool, long[]> Cooldowns => new()
    {
        // held scores add up into the next report after the cooldown; the forced one sends 12
        { false, [3, 12, 13] },
        // held scores are dropped instead
        { true, [1, 3] },
    };

    [Theory]
    [MemberData(nameof(Cooldowns))]
    public void Scores_within_the_cooldown_are_held_or_dropped(bool ignoreOnCooldown, long[] expected)
    {
        // With holding, 3 goes out at once, 5 and 7 wait, and at 11 s the 1 takes them along: 1 +
        // 5 + 7 = 13. The next 5 and 7 are held again and the forced submit sends their sum, 12.
        // With dropping, 3 and 1 go out alone and the forced submit finds nothing to send.
        Ready();
        _sender._isIgnoreOnCooldown = ignoreOnCooldown;
        _sender.SubmitScoreCooldown(3, false);
        Run(2);
        _sender.SubmitScoreCooldown(5, false);
        Run(3);
        _sender.SubmitScoreCooldown(7, false);
        Run(6);
        _sender.SubmitScoreCooldown(1, false);
        _sender.SubmitScoreCooldown(5, false);
        _sender.SubmitScoreCooldown(7, false);
        _sender.SubmitScoreCooldownForced(false);
        Assert.True(Answered(expected.Length));
        Frames(10);
        Assert.Equal(expected, Scores());
    }

    /// <summary>
    /// Uses coarse frames of a third of a second, so timers move far in few steps: Run(11) is 33
    /// frames.
    /// </summary>
    void Run(double seconds)
    {
        for (var i = 0; i < seconds * 3; i++) _loop.RunFrame(1.0 / 3);
    }

    /// <summary>
    /// The first forced submit has nothing to send but starts the cooldown, so the 4 after it is
    /// held instead of sent. The second forced submit, 11 s later, carries the held 4 as score
    /// beside its own amount of 9 in a single report.
    /// </summary>
    [Fact]
    public void A_forced_submit_with_nothing_held_sends_nothing_and_restarts_the_cooldown()
    {
        Ready();
        Run(11);
        _sender.SubmitScoreCooldownForced(false);
        _sender.SubmitScoreCooldown(4, false);
        Run(11);
        _sender.SubmitScoreAmountCooldownForced(9, true);
        Assert.True(Answered(1));
        Frames(10);
        var r = Assert.Single(Reports(GAIDGetter.gaid));
        Assert.Equal((4, 9), (r.GetProperty("score").GetInt64(), r.GetProperty("amount").GetInt64()));
    }

    /// <summary>
    /// The rows carry characters that have a meaning in a query string. Joined in without escaping,
    /// "id&amp;score=999" would end the identifier at "id" and add a score of its own.
    /// </summary>
    public static TheoryData<string, string, string> Hostile => new()
    {
        { "id&score=999", "a&b=c", "x#y" },
        { "id with spaces", "ünï cödé ✓", "100%25 &amp;" },
        { "=", "k=v&is_new_record=True", "?gaid=other" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void Values_from_outside_reach_the_server_intact_as_one_value(string gaid, string identifier, string stat)
    {
        _sender.onConsentAnalytics(true);
        // Hands the identifier in directly, so the getter object can stay inactive and its source
        // is not asked.
        _gaid.SubmitGaid(gaid);
        _sender.AppIdentifier = identifier;
        // The same text goes out once as a value and once as a key, because both have to survive
        // the encoding.
        _sender.SubmitCustomStats(new Dictionary<string, string> { ["note"] = stat, [stat] = "1" }, false);
        Assert.True(Answered(1));
        var r = Assert.Single(Reports(gaid));
        Assert.Equal(gaid, r.GetProperty("gaid").GetString());
        Assert.Equal(identifier, r.GetProperty("game_id").GetString());
        Assert.False(r.GetProperty("is_new_record").GetBoolean());
        // No score was submitted, so a null here shows that no part of the other texts was read as
        // one.
        Assert.Equal(JsonValueKind.Null, r.GetProperty("score").ValueKind);
        var custom = r.GetProperty("custom").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString());
        Assert.Equal(new Dictionary<string, string?> { ["note"] = stat, [stat] = "1" }, custom);
    }

    /// <summary>
    /// A garbage body still counts as a reply in the log, while the other three faults end in the
    /// error line.
    /// </summary>
    [Theory]
    [InlineData(FaultKind.Status500, "= Request Error: HTTP 500")]
    [InlineData(FaultKind.Garbage, "= Request responce: ")]
    [InlineData(FaultKind.Drop, "= Request Error: ")]
    [InlineData(FaultKind.Delay, "= Request Error: no answer within 0.5 s")]
    public void A_server_fault_costs_one_line_and_the_next_report_still_goes(FaultKind fault, string says)
    {
        Ready();
        _sender.requestTimeoutSeconds = 0.5f;
        _server.Faults.Set(FaultPoint.STATS, fault, count: 1);
        var frame = _scene.Clock.FrameCount;
        _sender.SubmitScore(1, false);
        // the request runs beside the game: this frame and the next go on at once
        Frames(2);
        Assert.Equal(frame + 2, _scene.Clock.FrameCount);
        Assert.True(Answered(1));
        Assert.Equal(1, Said(says));
        Assert.Equal(1, Said("Send Request SENDED"));

        _server.Faults.Clear(FaultPoint.STATS);
        _sender.SubmitScore(2, false);
        Assert.True(Answered(2));
        Frames(30);
        // no retry of the failed one
        Assert.Equal(2, Said("Send Request SENDED"));
        // Whether the first report was stored depends on the kind of fault, so only the second
        // score is required.
        Assert.Contains(2L, Scores());
    }

    [Fact]
    public void Without_a_stats_server_reports_stay_home_with_one_line()
    {
        // The sender from the constructor has a server address, so it is removed, with one frame
        // for the removal to take effect, before one without an address is placed.
        _sender.SceneObject.Destroy();
        Frames(1);
        var offline = NetworkStatsSender.Place(new GameSettings());
        Ready2(offline);
        offline.SubmitScore(1, false);
        offline.SubmitScore(2, false);
        Frames(5);
        Assert.Equal(1, Lines().Count(l => l.StartsWith("stats: no stats server set", StringComparison.Ordinal)));
        Assert.Equal(0, Said("Send Request "));
    }

    void Ready2(NetworkStatsSender s)
    {
        _gaid.SceneObject.SetActive(true);
        s.onConsentAnalytics(true);
        Assert.True(Until(() => GAIDGetter.isGaidSet));
    }

    public void Dispose()
    {
        _capture.Dispose();
        _server.Stop();
    }
}
