using System.Net;
using Microsoft.AspNetCore.HttpOverrides;

namespace Vitrine.Server.Hosting;

/// <summary>
/// Behind a reverse proxy, the client's address and scheme are read from the X-Forwarded-For and
/// X-Forwarded-Proto headers, but only on requests that come from a proxy the setting KnownProxies names
/// (addresses and networks separated by ";"): anyone else could write those headers. Without the setting
/// they are never read.
/// </summary>
internal static class KnownProxies
{
    /// <summary>How to read the headers, or null when no proxy is named; an entry that does not parse stops the start.</summary>
    public static ForwardedHeadersOptions? Parse(string? setting)
    {
        var entries = setting?.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) ?? [];
        if (entries.Length == 0) return null;
        var options = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto };
        // The framework trusts the loopback unless told otherwise; here only the named proxies are trusted.
        options.KnownProxies.Clear();
        options.KnownIPNetworks.Clear();
        foreach (var entry in entries)
        {
            if (IPAddress.TryParse(entry, out var address)) options.KnownProxies.Add(address);
            else if (System.Net.IPNetwork.TryParse(entry, out var network)) options.KnownIPNetworks.Add(network);
            else throw new ArgumentException($"Réglage KnownProxies illisible : « {entry} » n'est ni une adresse ni un réseau (10.0.0.0/8).");
        }
        return options;
    }
}
