/*
 * Checks the static preference helpers against the raw store by writing through one side and
 * reading through the other, which exposes the key prefix and the stored form. xUnit builds a new
 * instance for each test, so the host field gives the helpers a running store before the test body
 * and is disposed after it.
 */
using Quillbrook.Engine;
using Quillbrook.Data;

namespace Quillbrook.Tests.data;

public sealed class PlayerPrefsManagerTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    PreferenceStore Prefs => _host.Scene.Prefs;

    [Fact]
    public void Keys_carry_two_underscores_and_both_helpers_share_them()
    {
        PlayerPrefsManager.SetInt("x", 3);
        Assert.Equal(3, Prefs.GetInt("__x"));
        Assert.Equal(3, PlayerPrefsManagerCached.GetInt("x", 0));
        Assert.True(PlayerPrefsManagerCached.HasKey("x"));
    }

    [Fact]
    public void Dates_round_trip_to_the_tick_and_default_when_absent()
    {
        var d = new DateTime(2020, 1, 2, 3, 4, 5, DateTimeKind.Utc).AddTicks(7);
        Assert.Equal(d, PlayerPrefsManager.GetDateTime("cap", d));
        // The extra 1234 ticks are less than a millisecond, so a coarser format than the decimal
        // tick count would lose them. Text that does not parse, such as "soon", gives the default.
        var t = new DateTime(2031, 5, 6, 7, 8, 9).AddTicks(1234);
        PlayerPrefsManager.SetDateTime("cap", t);
        Assert.Equal(t.Ticks, PlayerPrefsManager.GetDateTime("cap", d).Ticks);
        Assert.Equal(t.Ticks.ToString(), Prefs.GetString("__cap_dt"));
        Prefs.SetString("__cap_dt", "soon");
        Assert.Equal(d, PlayerPrefsManager.GetDateTime("cap", d));
    }

    [Theory]
    [InlineData("not a number", 1.5, 1.5)]
    [InlineData("2.25", 1.5, 2.25)]
    public void Doubles_read_back_or_default(string stored, double def, double expected)
    {
        Prefs.SetString("__d", stored);
        Assert.Equal(expected, PlayerPrefsManager.GetDouble("d", def));
    }

    [Fact]
    public void Doubles_and_bools_round_trip()
    {
        PlayerPrefsManager.SetDouble("pi", Math.PI);
        Assert.Equal(Math.PI, PlayerPrefsManager.GetDouble("pi", 0));
        PlayerPrefsManager.SetBool("b", true);
        Assert.Equal(1, Prefs.GetInt("__b"));
        Assert.True(PlayerPrefsManager.GetBool("b", false));
        // Only 1 reads as true: a stored 2 gives false even though the default is true.
        Prefs.SetInt("__b", 2);
        Assert.False(PlayerPrefsManager.GetBool("b", true));
    }

    [Fact]
    public void Delete_all_leaves_every_key_and_the_bool_cache_outlives_a_delete()
    {
        // The cached value survives DeleteKey, so a fresh name keeps this test apart from values
        // cached elsewhere. At the end the store no longer has the key, yet GetBool answers true
        // against a default of false.
        var key = "cached-" + Guid.NewGuid().ToString("N");
        PlayerPrefsManagerCached.SetBool(key, true);
        PlayerPrefsManager.DeleteAll();
        PlayerPrefsManagerCached.DeleteAll();
        Assert.True(PlayerPrefsManager.HasKey(key));
        PlayerPrefsManagerCached.DeleteKey(key);
        Assert.False(PlayerPrefsManager.HasKey(key));
        Assert.True(PlayerPrefsManagerCached.GetBool(key, false));
    }
}
