/*
 * Drives GAIDGetter on a bare scene with a real AdvertisingIdSource and in-memory preferences. The
 * constructor makes the scene current before it creates objects in it, and hands one scheduler to
 * both the SdkClock component and the source. The getter stays inactive until Start sets the
 * number of failures and activates it, after which Until runs frames until a condition holds or
 * the frames run out.
 */
using Quillbrook.Engine;
using Quillbrook.Platform;
using Quillbrook.Ads;
using Quillbrook.Consent;

namespace Quillbrook.Tests.consent;

/// The advertising identifier through the desktop source: work queued before it waits for one
/// request, work after it runs at once, an error is retried after 5 s.
public class AdvertisingIdTests : IDisposable
{
    readonly Scene _scene;
    readonly EngineLoop _loop;
    readonly AdvertisingIdSource _source;
    readonly GAIDGetter _getter;

    public AdvertisingIdTests()
    {
        _scene = new Scene(PreferenceStore.InMemory(), new AppInfo(), new ScreenInfo(), seed: 1);
        Scene.Current = _scene;
        _loop = new EngineLoop(_scene, new NullRenderer());
        var worker = new SdkScheduler();
        new SceneObject("SdkClock").AddComponent<SdkClock>().scheduler = worker;
        new SceneObject("MonoHelper").AddComponent<HelperMono>();
        new SceneObject("Dispatcher").AddComponent<TesselMainThreadDispatcher>();
        _source = new AdvertisingIdSource(_scene.Prefs, worker);
        var o = new SceneObject("GAIDGetter");
        // Deactivated before the component is added, so the getter cannot wake before its source
        // is set.
        o.SetActive(false);
        _getter = o.AddComponent<GAIDGetter>();
        _getter.source = _source;
    }

    /// <summary>
    /// The failure count has to be set before activation, since the getter may send its request as
    /// soon as it wakes.
    /// </summary>
    void Start(int failures = 0)
    {
        _source.FailuresBeforeAnswer = failures;
        _getter.SceneObject.SetActive(true);
    }

    /// <summary>
    /// Each frame moves the scene 1/60 s and sleeps about 1 ms of real time, so the default 600
    /// frames are 10 s on the scene's clock. The condition is checked once more at the end, so
    /// success on the last frame still counts.
    /// </summary>
    bool Until(Func<bool> condition, int frames = 600)
    {
        for (var i = 0; i < frames && !condition(); i++) { Thread.Sleep(1); _loop.RunFrame(1.0 / 60); }
        return condition();
    }

    [Fact]
    public void Work_queued_before_the_identifier_waits_for_one_request_and_runs_in_order()
    {
        var ran = new List<string>();
        Start();
        GAIDGetter.ExecuteOnGaid(() => ran.Add("first"));
        GAIDGetter.ExecuteOnGaid(id => ran.Add("second " + id));
        Assert.Empty(ran);
        Assert.True(Until(() => GAIDGetter.isGaidSet));
        Assert.Equal(1, _source.Requests);
        // In the D format the first two groups and their hyphens take 8 + 1 + 4 + 1 = 14
        // characters, so index 14 is the first digit of the third group, which holds the UUID
        // version.
        Assert.True(Guid.TryParse(GAIDGetter.gaid, out var g) && g.ToString("D")[14] == '4', "not a version-4 UUID: " + GAIDGetter.gaid);
        Assert.Equal(["first", "second " + GAIDGetter.gaid], ran);

        GAIDGetter.ExecuteOnGaid(() => ran.Add("later"));
        // No frame has run since the call, so this shows that the work ran inside ExecuteOnGaid
        // itself.
        Assert.Equal("later", ran[^1]);
        Assert.Equal(GAIDGetter.gaid, _scene.Prefs.GetString(AdvertisingIdSource.PrefsKey));
    }

    [Fact]
    public void After_an_error_the_answer_5_s_later_runs_the_work_once()
    {
        var runs = 0;
        Start(failures: 1);
        GAIDGetter.ExecuteOnGaid(() => runs++);
        // The counter falling back to 0 marks the moment the single planned error was used up, and
        // the time is taken from there.
        Assert.True(Until(() => _source.Requests == 1 && _source.FailuresBeforeAnswer == 0));
        var errorAt = _scene.Clock.Time;
        Assert.True(Until(() => GAIDGetter.isGaidSet, 1200));
        Assert.InRange(_scene.Clock.Time - errorAt, 4.9, 5.6);
        // The condition cannot hold, so this simply runs 120 frames, 2 s in which a repeated run
        // or request would show.
        Until(() => false, 120);
        Assert.Equal(1, runs);
        Assert.Equal(2, _source.Requests);
    }

    [Fact]
    public void The_identifier_is_made_once_per_install()
    {
        // Stored before Start, so the source finds an identifier in the preferences and must hand
        // out that one.
        _scene.Prefs.SetString(AdvertisingIdSource.PrefsKey, "0f8fad5b-d9cb-469f-a165-70867728950e");
        Start();
        Assert.True(Until(() => GAIDGetter.isGaidSet));
        Assert.Equal("0f8fad5b-d9cb-469f-a165-70867728950e", GAIDGetter.gaid);
    }

    public void Dispose()
    {
        if (Scene.CurrentOrNull == _scene) Scene.Current = null!;
    }
}
