using System.Net;
using System.Net.NetworkInformation;

namespace Client.Net;

/// <summary>
/// Pings with the platform's ICMP echo. Where the process may not send ICMP (and the system's ping
/// program is missing or refuses), the ping ends without an answer, so it reports -1.
/// </summary>
public sealed class SystemPingService : IPingService
{
    public IPAddress[] Resolve(string hostName) => Dns.GetHostAddresses(hostName);

    public IPingProbe Send(string ip, int timeoutMs) => new Probe(ip, Math.Max(1, timeoutMs));

    private sealed class Probe : IPingProbe
    {
        private volatile int _time = -1;
        private volatile bool _done;

        public Probe(string ip, int timeoutMs) => _ = RunAsync(ip, timeoutMs);

        public bool IsDone => _done;
        public int Time => _time;

        private async Task RunAsync(string ip, int timeoutMs)
        {
            try
            {
                using var ping = new Ping();
                var reply = await ping.SendPingAsync(ip, timeoutMs).ConfigureAwait(false);
                if (reply.Status == IPStatus.Success) _time = (int)Math.Min(reply.RoundtripTime, int.MaxValue);
            }
            catch (Exception)
            {
                // No permission, no route, a bad address: all read as "no answer".
            }
            finally
            {
                _done = true;
            }
        }
    }
}
