using System.Net.NetworkInformation;

namespace Vitrine.Platform.Config;

/// <summary>The device's network reachability flag; the setting Network:Reachable forces it.</summary>
public sealed class NetworkStatus
{
    private readonly bool? forced;

    public NetworkStatus(AppSettings settings) => forced = settings.GetFlag("Network:Reachable");

    public bool IsReachable => forced ?? NetworkInterface.GetIsNetworkAvailable();
}
