using System.Globalization;
using System.Net;

/// <summary>What a run together was asked for: host on a port or join an address, and how.</summary>
public sealed record TogetherOptions
{
    /// <summary>The port a host opens its game on, or 0 when this run joins one.</summary>
    public int Port { get; init; }

    /// <summary>The host a joiner calls, or null when this run hosts.</summary>
    public IPEndPoint? Address { get; init; }

    /// <summary>People the host waits for, itself among them when it plays a seat.</summary>
    public int Players { get; init; } = 2;

    public string? Name { get; init; }

    /// <summary>The network library's simulated one-way delay in milliseconds, for trying a slow link.</summary>
    public int DelayMs { get; init; }

    /// <summary>The network library's simulated packet loss, in percent.</summary>
    public int LossPercent { get; init; }

    /// <summary>A joiner reports a wrong state hash for this step: how the parting check is tried. 0 for never.</summary>
    public int BendHashAt { get; init; }

    /// <summary>Where a waiting host announces its game (the local network's broadcast from the title's page), or null for nowhere.</summary>
    public IPEndPoint? Announce { get; init; }

    public bool Hosts => Address == null;

    /// <summary>
    /// HOST:PORT as a joiner gives it: an IP address (IPv6 in brackets) or localhost, and a port. A name is not
    /// looked up: only the address the player gives is ever contacted.
    /// </summary>
    public static string? ParseAddress(string text, out IPEndPoint? address)
    {
        address = null;
        int colon = text.LastIndexOf(':');
        if (colon <= 0 || colon == text.Length - 1)
        {
            return "--join takes HOST:PORT, such as 127.0.0.1:7777, not \"" + text + "\".";
        }

        var hostPart = text[..colon].Trim('[', ']');
        if (!int.TryParse(text[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port < 1 || port > 65535)
        {
            return "--join needs a port from 1 to 65535 after the colon, not \"" + text[(colon + 1)..] + "\".";
        }

        IPAddress? ip = hostPart == "localhost" ? IPAddress.Loopback : IPAddress.TryParse(hostPart, out var parsed) ? parsed : null;
        if (ip == null)
        {
            return "--join needs an IP address or localhost before the port, not \"" + hostPart + "\"; names are not looked up.";
        }

        address = new IPEndPoint(ip, port);
        return null;
    }
}
