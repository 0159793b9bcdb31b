using System.Globalization;

namespace Quillbrook.Engine;

/// Facts about the application and the machine, and the few things it may ask of the system.
public sealed class AppInfo
{
    public string Identifier { get; init; } = "works.orrimel.quillbrook";
    public string CompanyName { get; init; } = "Orrimel Works";
    public string ProductName { get; init; } = "Quillbrook";
    public string Version { get; init; } = "1.0.0";
    /// Where saves and other per-player files live.
    public string PersistentDataPath { get; init; } = "";
    /// Where the shipped content (JSON tables and the like) lives.
    public string StreamingAssetsPath { get; init; } = Path.Combine(AppContext.BaseDirectory, "content");
    /// The player's language as a culture name ("en-GB", "zh-Hant-TW"); the host may override it.
    public string SystemLanguage { get; init; } = CultureInfo.CurrentUICulture.Name;
    /// The culture whose country is the player's region ("de-DE"): the system's formats locale.
    public string SystemRegion { get; init; } = CultureInfo.CurrentCulture.Name;
    /// The engine's own usage statistics, switched by the player's analytics decision. The desktop
    /// engine collects none itself; the switch is kept so the decision is visible to whoever asks.
    public bool AnalyticsCollectionEnabled { get; set; } = true;
    /// "Windows", "Linux", "OSX": the platform the game runs on.
    public string Platform { get; init; } = OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "OSX" : "Linux";

    /// Whether the network seems reachable; hosts answer from the machine's interfaces.
    public Func<bool> IsNetworkReachable { get; init; } = static () => true;
    /// Opens a web address with the system's handler. Hosts set it; headless it only records.
    public Action<string> UrlOpener { get; init; } = static _ => { };
    public List<string> OpenedUrls { get; } = new();

    /// Puts a text on the system clipboard. Hosts set it; headless it only records.
    public Action<string> ClipboardWriter { get; init; } = static _ => { };
    /// The last text put on the clipboard.
    public string? Clipboard { get; private set; }

    public bool QuitRequested { get; private set; }

    public void CopyToClipboard(string text)
    {
        Clipboard = text;
        try { ClipboardWriter(text); }
        catch (Exception e) { Log.Warning($"could not copy to the clipboard: {e.Message}"); }
    }

    public void OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        try { UrlOpener(url); }
        catch (Exception e) { Log.Warning($"could not open {url}: {e.Message}"); }
    }

    public void Quit() => QuitRequested = true;

    /// The per-user data folder of a game: $XDG_DATA_HOME/<game>, else ~/.local/share/<game>; null
    /// when neither gives an absolute folder (HOME unset, empty, relative or missing), since a
    /// relative one would put saves wherever the game happened to be started.
    public static string? DefaultDataFolder(string game)
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, game);
        // the system answers "" for a home folder that does not exist
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrWhiteSpace(home) || !Path.IsPathRooted(home)) return null;
        return Path.Combine(home, ".local", "share", game);
    }
}
