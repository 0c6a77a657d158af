using Client.Core;

namespace Client.Net;

/// <summary>Posts calls to the network thread through the network monitor's call queue (the monitor
/// is created on first use).</summary>
public sealed class NetworkMonitorCalls : IThreadCallPoster
{
    public void Post(EVENT_VOID call) => CNetworkMonitor.getInstance().AddDelegateCall(call);
}
