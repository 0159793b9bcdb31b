/*
 * Holds three dictionaries under _gate: the defaults, the fetched values and the active ones.
 * FetchAsync only fills the fetched set; ActivateAsync then makes it the active one, and GetValue
 * looks there before the defaults, so a fetch that is not activated changes no read. Each set is
 * replaced whole rather than edited. The network wait is spent outside the lock, with _fetching
 * keeping a second download from starting, and Info records the outcome.
 */
using System.Globalization;
using System.Net.Http;
using System.Text.Json;
using Quillbrook.Engine;

namespace Quillbrook.Platform;

/// The remote-configuration side of the analytics SDK: defaults, a fetch of remote values over
/// HTTP (a JSON object, key to value), activation, and reads by key. Like the real service it
/// throttles: more than a few fetches within an hour are refused until the hour is over.
public sealed class RemoteConfig
{
    public const int FetchesPerHour = 5;

    readonly object _gate = new();
    readonly string _address;
    readonly TimeSpan _timeout;
    readonly HttpMessageHandler? _handler;
    readonly Queue<DateTime> _recentFetches = new();
    Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    Dictionary<string, string> _fetched = new(StringComparer.Ordinal);
    Dictionary<string, string> _active = new(StringComparer.Ordinal);
    ConfigInfo _info = new() { LastFetchStatus = LastFetchStatus.NoFetchYet };
    bool _fetching;
    bool _saidNotConfigured;

    internal RemoteConfig(string address, TimeSpan timeout, HttpMessageHandler? handler)
    {
        _address = address;
        _timeout = timeout;
        _handler = handler;
    }

    public ConfigInfo Info { get { lock (_gate) return _info; } }

    public Task SetDefaultsAsync(IDictionary<string, object> defaults)
    {
        var copy = new Dictionary<string, string>(StringComparer.Ordinal);
        // Copied as text and swapped in whole: keys missing from the new set lose their default,
        // and later changes to the caller's dictionary have no effect.
        foreach (var (k, v) in defaults) copy[k] = Text(v);
        lock (_gate) _defaults = copy;
        return Task.CompletedTask;
    }

    /// Every key with a default or an activated value.
    public IReadOnlyCollection<string> Keys
    {
        get
        {
            lock (_gate)
            {
                var all = new HashSet<string>(_defaults.Keys, StringComparer.Ordinal);
                all.UnionWith(_active.Keys);
                return all;
            }
        }
    }

    public bool HasKey(string key) { lock (_gate) return _active.ContainsKey(key) || _defaults.ContainsKey(key); }

    public ConfigValue GetValue(string key)
    {
        lock (_gate)
        {
            if (_active.TryGetValue(key, out var v)) return new ConfigValue(v, true);
            // A key in neither set gives an empty text marked as not remote, the same as an empty
            // default; HasKey tells them apart.
            return new ConfigValue(_defaults.TryGetValue(key, out var d) ? d : "", false);
        }
    }

    /// Fetches the remote values; the task fails when the fetch does, and `Info` says why.
    public Task FetchAsync(TimeSpan cacheExpiration) => Task.Run(() => FetchCore());

    async Task FetchCore()
    {
        var now = DateTime.UtcNow;
        lock (_gate)
        {
            // An overlapping call ends without an error, downloads nothing and does not count
            // towards the limit; the running fetch overwrites Pending when it ends.
            if (_fetching)
            {
                _info = new ConfigInfo { LastFetchStatus = LastFetchStatus.Pending, FetchTime = _info.FetchTime };
                return;
            }
            while (_recentFetches.Count > 0 && now - _recentFetches.Peek() > TimeSpan.FromHours(1)) _recentFetches.Dequeue();
            // The window slides: with fetches at minutes 0, 5, 10, 15 and 20, one at minute 30 is
            // refused and ThrottledEndTime is minute 60, just after which the oldest drops out. A
            // refused call is not counted.
            if (_recentFetches.Count >= FetchesPerHour)
            {
                _info = new ConfigInfo
                {
                    LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Throttled,
                    FetchTime = _info.FetchTime, ThrottledEndTime = _recentFetches.Peek() + TimeSpan.FromHours(1),
                };
                throw new InvalidOperationException("fetch throttled");
            }
            // Counted before the outcome is known, so failed fetches use up the limit too.
            _recentFetches.Enqueue(now);
            _fetching = true;
        }
        try
        {
            if (_address.Length == 0)
            {
                lock (_gate)
                {
                    // The flag keeps this message to one per instance.
                    if (!_saidNotConfigured) Log.Info("remote configuration: no address in the settings; remote values stay at their defaults");
                    _saidNotConfigured = true;
                }
                throw new InvalidOperationException("remote configuration is not configured");
            }
            var values = await Download().ConfigureAwait(false);
            lock (_gate)
            {
                _fetched = values;
                _info = new ConfigInfo { LastFetchStatus = LastFetchStatus.Success, FetchTime = DateTime.UtcNow };
            }
        }
        catch (Exception e)
        {
            // The fetched set is left alone, so values from an earlier fetch can still be
            // activated, and FetchTime stays that of the last success.
            lock (_gate) _info = new ConfigInfo { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Error, FetchTime = _info.FetchTime };
            if (e is not InvalidOperationException) Log.Info("remote configuration: fetch from the publisher failed: " + Describe(e));
            // a time-out is a failed fetch, not one the caller cancelled
            if (e is TaskCanceledException) throw new TimeoutException("no answer within the time-out", e);
            throw;
        }
        finally
        {
            lock (_gate) _fetching = false;
        }
    }

    async Task<Dictionary<string, string>> Download()
    {
        // A handler that was passed in must outlive this client, as the next fetch uses it again.
        using var client = _handler != null ? new HttpClient(_handler, disposeHandler: false) : new HttpClient();
        client.Timeout = _timeout;
        using var reply = await client.GetAsync(_address, HttpCompletionOption.ResponseContentRead).ConfigureAwait(false);
        if (!reply.IsSuccessStatusCode) throw new HttpRequestException($"status {(int)reply.StatusCode}");
        var body = await reply.Content.ReadAsStringAsync().ConfigureAwait(false);
        using var doc = JsonDocument.Parse(body);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the reply is not a JSON object");
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        // Strings lose their quotes and other kinds keep their JSON text, so "on" gives on, 3
        // gives 3 and a null gives the word null. A repeated key keeps its last value.
        foreach (var p in doc.RootElement.EnumerateObject())
            values[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() ?? "" : p.Value.GetRawText();
        return values;
    }

    static string Describe(Exception e) => e switch
    {
        TaskCanceledException => "no answer within the time-out",
        JsonException => "the reply is not a JSON object",
        HttpRequestException h => h.Message,
        _ => e.GetType().Name,
    };

    /// Makes the fetched values the ones reads see; true when anything changed.
    public Task<bool> ActivateAsync()
    {
        lock (_gate)
        {
            // Compares the dictionaries by reference, not by content: activating twice after one
            // fetch gives true, then false, while a new fetch of equal values gives true again.
            // Two empty sets give false.
            var changed = !ReferenceEquals(_active, _fetched) && _fetched.Count + _active.Count > 0;
            _active = _fetched;
            return Task.FromResult(changed);
        }
    }

    /// <summary>
    /// Numbers are written the same in every culture, so 1.5 does not become 1,5 and ConfigValue
    /// can read it back.
    /// </summary>
    static string Text(object v) => v switch
    {
        null => "",
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };
}
