/*
 * Checks how GameSettings merges a settings.json from the executable's folder, one from the data
 * folder and the built-in defaults, and what gets logged on the way. The constructor captures log
 * lines into _lines, each test writes its files into two temporary folders before it calls
 * GameSettings.Load, and Dispose ends the capture before deleting both folders. The last test goes
 * on to build the real scene from the loaded settings, to follow the SDK key through a start.
 */
using Quillbrook.Engine;
using Quillbrook.Platform;
using Quillbrook.Ads;
using Quillbrook.Authoring;

namespace Quillbrook.Tests.ads;

public class SettingsTests : IDisposable
{
    readonly string _exe = Directory.CreateTempSubdirectory("qb-exe-").FullName;
    readonly string _data = Directory.CreateTempSubdirectory("qb-data-").FullName;
    readonly List<string> _lines = new();
    readonly IDisposable _capture;

    /// <summary>
    /// Adds under a lock on the list, which the whole-start test also takes while it reads, so a
    /// line logged from another thread cannot change the list during the enumeration.
    /// </summary>
    public SettingsTests() => _capture = Log.Capture((_, l) => { lock (_lines) _lines.Add(l); });

    /// <summary>
    /// The tests search the log for the leading SECRET, so a message that quoted just the beginning
    /// of the key would fail them too.
    /// </summary>
    const string Secret = "SECRET_key_0123456789-abcdefghijklmnopqrstuvwxyz_ABCDEFGHIJKLMNOPQRSTUVWXYZ-0123456789";

    [Fact]
    public void The_data_folder_file_overrides_key_by_key_and_the_option_sets_every_publisher_address()
    {
        File.WriteAllText(Path.Combine(_exe, "settings.json"), $$"""{ "ads": { "sdk_key": "{{Secret}}", "load_seconds": 2, "rewarded_unit": "exe-reward" }, "publisher": { "url": "http://127.0.0.1:1" } }""");
        File.WriteAllText(Path.Combine(_data, "settings.json"), """{ "ads": { "load_seconds": 0.25 } }""");
        var s = GameSettings.Load(_exe, _data);
        // The data folder's 0.25 beats the 2 beside the executable. That file's ads object does
        // not replace the other one whole: rewarded_unit still comes from the executable's folder,
        // and interstitial_unit, named in neither, from the defaults.
        Assert.Equal(0.25f, s.GetFloat("ads.load_seconds", 0, 10));
        Assert.Equal("exe-reward", s.Get("ads.rewarded_unit"));
        Assert.Equal("sample-inter-2i", s.Get("ads.interstitial_unit"));
        Assert.Equal("http://127.0.0.1:1/remote-config", s.PublisherAddress("publisher.remote_config_path"));
        // The option wins over the url in the file, and its trailing slash does not end up doubled
        // in the joined address.
        var o = GameSettings.Load(_exe, _data, "http://127.0.0.1:9/");
        Assert.Equal("http://127.0.0.1:9/remote-config", o.PublisherAddress("publisher.remote_config_path"));
        Assert.Empty(_lines);
    }

    /// <summary>
    /// Null leaves the file unwritten. The second text breaks off right after the key, where a
    /// parser message that quoted its input would give the key away.
    /// </summary>
    [Theory]
    [InlineData(null, "not found")]
    [InlineData("{ \"ads\": { \"sdk_key\": \"" + Secret + "\", ", "cannot be read")]
    [InlineData("[1, 2]", "does not hold a JSON object")]
    public void A_missing_or_broken_file_is_named_in_one_line_and_the_defaults_hold(string? text, string says)
    {
        var path = Path.Combine(_exe, "settings.json");
        if (text != null) File.WriteAllText(path, text);
        var s = GameSettings.Load(_exe, _data);
        // The data folder holds no file here either, so a single line also shows that its absence
        // goes unreported.
        var line = Assert.Single(_lines);
        Assert.Contains(path, line);
        Assert.Contains(says, line);
        Assert.DoesNotContain("SECRET", line);
        Assert.Equal(GameSettings.SampleSdkKey, s.Get("ads.sdk_key"));
        Assert.Equal("sample-reward-3r", s.Get("ads.rewarded_unit"));
    }

    [Fact]
    public void The_sdk_key_reaches_no_log_line_of_a_whole_start()
    {
        File.WriteAllText(Path.Combine(_exe, "settings.json"), $$"""{ "ads": { "sdk_key": "{{Secret}}", "load_seconds": "slow" } }""");
        var settings = GameSettings.Load(_exe, _data);
        using var host = new HeadlessHost();
        GameEntry.BuildScene(host.Scene, settings);
        // The sleep inside the condition gives work that runs outside the frame loop some real
        // time between frames.
        Assert.True(host.StepUntil(() => { Thread.Sleep(1); return AdNetworksManager.instance!.RewardedVideoLoaded(""); }, 1200));
        Assert.Equal(Secret, AdNetworksManager.instance!.maxSdkKey);
        lock (_lines)
        {
            Assert.DoesNotContain(_lines, l => l.Contains("SECRET", StringComparison.Ordinal));
            // The line names the setting and the fallback of 1, not the unreadable text it found.
            Assert.Contains("settings: ads.load_seconds is not a number; using 1", _lines);
        }
    }

    public void Dispose()
    {
        _capture.Dispose();
        Directory.Delete(_exe, true);
        Directory.Delete(_data, true);
    }
}
