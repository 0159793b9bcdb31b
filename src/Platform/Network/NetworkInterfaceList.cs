using System.Net.NetworkInformation;
using Quillbrook.Engine;

namespace Quillbrook.Platform;

/// The names of the machine's network interfaces, as the system lists them, plus any names the
/// settings add (to try what the game does behind a tunnel). A test gives its own source.
public sealed class NetworkInterfaceList
{
    readonly Func<IReadOnlyList<string>> _source;

    public NetworkInterfaceList(Func<IReadOnlyList<string>> source) => _source = source;

    public IReadOnlyList<string> Names() => _source();

    /// The machine's interfaces; none when the system will not list them (logged).
    public static IReadOnlyList<string> Machine()
    {
        try
        {
            return NetworkInterface.GetAllNetworkInterfaces().Select(n => n.Name).ToList();
        }
        catch (NetworkInformationException e)
        {
            Log.Warning("network interfaces: the system does not list them: " + e.Message);
            return Array.Empty<string>();
        }
    }

    /// The machine's interfaces and those of the setting "vpn.extra_interfaces".
    public static NetworkInterfaceList From(GameSettings settings)
    {
        var extra = settings.Get("vpn.extra_interfaces").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return new NetworkInterfaceList(() => Machine().Concat(extra).ToList());
    }
}
