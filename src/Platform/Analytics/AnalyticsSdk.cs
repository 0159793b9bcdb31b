using System.Text;
using System.Text.Json;
using Quillbrook.Engine;

namespace Quillbrook.Platform;

/// A stand-in for the analytics and remote-configuration SDK. Events are appended as JSON lines to
/// analytics.jsonl in the data folder; remote values come from the publisher's address in the
/// settings. The dependency check runs on a background thread, as on a phone.
public sealed class AnalyticsSdk
{
    public const string EventsFile = "analytics.jsonl";

    readonly object _fileGate = new();
    readonly string _eventsPath;
    int _failingChecks;

    public AnalyticsSdk(string dataFolder, string remoteConfigAddress, TimeSpan fetchTimeout, HttpMessageHandler? handler = null)
    {
        _eventsPath = Path.Combine(dataFolder, EventsFile);
        RemoteConfig = new RemoteConfig(remoteConfigAddress, fetchTimeout, handler);
    }

    public static AnalyticsSdk From(GameSettings s, string dataFolder) =>
        new(dataFolder, s.PublisherAddress("publisher.remote_config_path"),
            TimeSpan.FromSeconds(s.GetFloat("remote_config.timeout_seconds", 0.1f, 120)));

    public RemoteConfig RemoteConfig { get; }
    public string EventsPath => _eventsPath;

    /// Makes that many dependency checks report a missing dependency first (tests).
    public int FailingChecks { get => _failingChecks; set => _failingChecks = value; }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() =>
        Interlocked.Decrement(ref _failingChecks) >= 0 ? DependencyStatus.UnavailableMissing : DependencyStatus.Available);

    public void LogEvent(string name, params AnalyticsParameter[] parameters) => AppendEvent(null, name, parameters);

    /// Appends one event line; `sdk` names another SDK writing to the same log (the social one).
    public void AppendEvent(string? sdk, string name, IEnumerable<AnalyticsParameter> parameters)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", DateTime.UtcNow);
            if (sdk != null) w.WriteString("sdk", sdk);
            w.WriteString("event", name);
            w.WriteStartObject("params");
            foreach (var p in parameters)
            {
                switch (p.Value)
                {
                    case long l: w.WriteNumber(p.Name, l); break;
                    case double d when double.IsFinite(d): w.WriteNumber(p.Name, d); break;
                    case double: w.WriteNull(p.Name); break;
                    default: w.WriteString(p.Name, p.Value?.ToString() ?? ""); break;
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        var line = Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
        try
        {
            lock (_fileGate) File.AppendAllText(_eventsPath, line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"analytics: cannot write {_eventsPath}: {e.Message}");
        }
    }
}
