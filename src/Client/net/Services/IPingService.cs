using System.Net;

namespace Client.Net;

/// <summary>
/// The platform's name resolution and ICMP pings, behind one seam so that tests give fixed round-trip
/// times. <see cref="SystemPingService"/> is the real one.
/// </summary>
public interface IPingService
{
    /// <summary>The addresses of a host; a failure raises the resolver's error.</summary>
    IPAddress[] Resolve(string hostName);

    /// <summary>Starts one echo request to the address, which gives up after the time-out.</summary>
    IPingProbe Send(string ip, int timeoutMs);
}
