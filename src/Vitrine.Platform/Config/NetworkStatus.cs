using System.Net.NetworkInformation;

namespace Vitrine.Platform.Config;

/// <summary>
/// The device's network reachability flag; the setting Network:Reachable forces it. Network:Offline makes
/// the whole run offline: the flag says no network, and the web client sends nothing (see
/// <see cref="Web.HttpWebClient"/>), so that the offline paths can be tried beside a working server. Both are
/// read from the settings once, when it is built: the switch holds for the whole run.
/// </summary>
public sealed class NetworkStatus
{
    public const string OfflineSetting = "Network:Offline";

    private readonly bool? forced;

    public NetworkStatus(AppSettings settings)
    {
        Offline = settings.GetFlag(OfflineSetting) == true;
        forced = Offline ? false : settings.GetFlag("Network:Reachable");
    }

    /// <summary>The run was told to have no network.</summary>
    public bool Offline { get; }

    public bool IsReachable => forced ?? NetworkInterface.GetIsNetworkAvailable();
}
