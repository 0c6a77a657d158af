using System.Collections;
using System.Globalization;
using Client.Core;
using Client.Platform;
using Tavra;

namespace Client.Net;

// Pings and the fastest address of a host.
public sealed partial class CHttpHelper
{
    /// <summary>Time-out of each ping of the fastest-address measurement, in milliseconds.</summary>
    public const int QUICK_IP_PING_TIMEOUT = 5000;

    /// <summary>Pings per address in the fastest-address measurement.</summary>
    public const int QUICK_IP_PING_TIMES = 5;

    /// <summary>What the waiting caller allows beyond the measurement's own longest run.</summary>
    public const int QUICK_IP_WAIT_MARGIN_MS = 2000;

    /// <summary>The pings and name resolution in use; tests give fixed round-trip times.</summary>
    public static IPingService Pinger { get; set; } = new SystemPingService();

    // The measurement parameters (tests shorten them).
    internal static int QuickPingTimeout = QUICK_IP_PING_TIMEOUT;
    internal static int QuickPingTimes = QUICK_IP_PING_TIMES;

    private static readonly Dictionary<string, HostPingProfile> Profiles = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Reset at the start of each measurement.</summary>
    public static string FasetIP = "";

    /// <summary>The measurement record of a host (created on first use).</summary>
    public static HostPingProfile ProfileOf(string hostName)
    {
        lock (Profiles)
        {
            if (!Profiles.TryGetValue(hostName, out var profile))
                Profiles[hostName] = profile = new HostPingProfile(hostName);
            return profile;
        }
    }

    /// <summary>Forgets every host's addresses and measurement.</summary>
    public static void ClearPingProfiles()
    {
        lock (Profiles) Profiles.Clear();
    }

    /// <summary>
    /// The address of the host that answers pings fastest. The host is resolved once and measured once
    /// (each address pinged 5 times, 5000 ms time-out); later calls for the same host reuse the result.
    /// Blocks the calling thread while the pings run on the main thread, so it must not be called on the
    /// main thread before the host was measured. When the measurement does not end in time (or cannot
    /// start), the first address is taken. False with the empty text when the host has no address.
    /// </summary>
    public static bool GetQuickIPInHost(string hostName, out string ip)
    {
        EngineLog.Log("DNS Parsing------>>>");
        var profile = ProfileOf(hostName ?? "");
        var addresses = profile.Addresses ?? ResolveInto(profile);
        if (addresses.Count == 0)
        {
            ip = "";
            return false;
        }

        if (profile.IsFinished)
        {
            EngineLog.Log("Use Exist IPAdress to be the BackupAssetUpgradeURL ");
            ip = GetFastestIPAdress(profile.SnapshotAverages());
            return true;
        }

        int timeout = QuickPingTimeout, times = QuickPingTimes;
        // A measurement another caller started is waited for, not started twice.
        bool started = profile.TryBegin(out int generation);
        bool running = !started || updateIPAdressesProfile(profile, generation, timeout, times);
        long limit = (long)timeout * Math.Max(1, times) + QUICK_IP_WAIT_MARGIN_MS;
        long deadline = Environment.TickCount64 + limit;
        while (running && !profile.IsFinished && Environment.TickCount64 < deadline) Thread.Sleep(100);

        if (!profile.IsFinished)
        {
            profile.Abandon(generation);
            DebugConsole.LogWarn("ping measurement of " + hostName + " did not finish within " +
                                 limit.ToString(CultureInfo.InvariantCulture) + " ms; taking its first address");
            ip = addresses[0];
            return true;
        }
        ip = GetFastestIPAdress(profile.SnapshotAverages());
        return true;
    }

    private static List<string> ResolveInto(HostPingProfile profile)
    {
        // A resolver error reaches the caller and nothing is stored, so the next call resolves again.
        var resolved = Pinger.Resolve(profile.Host).Select(a => a.ToString()).Distinct(StringComparer.Ordinal).ToList();
        if (resolved.Count > 0)
        {
            EngineLog.Log("DNS Parsing Finish------>>>");
            foreach (var address in resolved) EngineLog.Log("DNS Parsing IPAdress:" + address);
        }
        else
        {
            EngineLog.Log("DNS Parsing Fail------>>>");
        }
        return profile.StoreAddresses(resolved);
    }

    /// <summary>The address with the smallest average; among equal ones the one stored last; the empty
    /// text for an empty profile.</summary>
    public static string GetFastestIPAdress(IEnumerable<KeyValuePair<string, int>> profile)
    {
        int best = int.MaxValue;
        string fastest = "";
        foreach (var (address, average) in profile)
        {
            if (average <= best)
            {
                best = average;
                fastest = address;
            }
        }
        return fastest;
    }

    /// <summary>
    /// Starts the measurement of every resolved address of the host, on the main thread through the
    /// platform bridge. False when there is no bridge to run it.
    /// </summary>
    public static bool updateIPAdressesProfile(HostPingProfile profile, int generation, int timeout, int pingtimes)
    {
        var bridge = SDKEnter.getInstance();
        if (!bridge.IsAlive())
        {
            DebugConsole.LogWarn("no platform bridge to run the pings of " + profile.Host);
            return false;
        }
        FasetIP = "";
        var addresses = profile.Addresses ?? new List<string>();
        bridge!.AddDelegateCall(() =>
        {
            bridge.StartRoutine(CompletionWatcher(profile, generation, addresses.Count));
            EngineLog.Log("Start Ping in Coroutine");
            foreach (var address in addresses) bridge.StartRoutine(AveragePings(profile, generation, address, timeout, pingtimes));
        });
        return true;
    }

    private static IEnumerator AveragePings(HostPingProfile profile, int generation, string ip, int timeout, int pingtimes)
    {
        int attempts = Math.Max(1, pingtimes);
        long sum = 0;
        for (int attempt = 0; attempt < attempts; attempt++)
        {
            var probe = Pinger.Send(ip, timeout);
            int start = Time.TickCount;
            while (!probe.IsDone && ElapsedMs(start) <= timeout) yield return null;
            int echo = probe.IsDone ? probe.Time : -1;
            sum += echo == -1 ? timeout : echo;
            EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "IP:{0}  ctime:{1}  ptime:{2}  cargtime:{3} ", ip, attempt, echo, sum));
        }
        profile.StoreAverage(generation, ip, (int)(sum / attempts));
    }

    private static IEnumerator CompletionWatcher(HostPingProfile profile, int generation, int count)
    {
        if (count <= 0) yield break;
        while (true)
        {
            if (profile.IsFinished)
            {
                EngineLog.Log("All Ping Finish------------->>>");
                foreach (var (address, average) in profile.SnapshotAverages())
                    EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "ping result> ip:{0}  time:{1}", address, average));
                yield break;
            }
            if (!profile.IsMeasuring(generation)) yield break;
            if (profile.AverageCount >= count) profile.MarkFinished(generation);
            yield return null;
        }
    }

    /// <summary>Blocking ping: the echo time in ms, or -1 without an answer within the time-out
    /// (checked every 100 ms).</summary>
    public int Ping(string ip, int timeout)
    {
        var probe = Pinger.Send(ip, timeout);
        long start = Environment.TickCount64;
        while (!probe.IsDone)
        {
            if (Environment.TickCount64 - start > timeout) return -1;
            Thread.Sleep(100);
        }
        return probe.Time;
    }

    /// <summary>
    /// Starts a ping polled each frame on the platform bridge and returns at once. The callback gets 0
    /// and the echo time, -1 when no answer came, or -2 and the elapsed time when the time-out passed.
    /// </summary>
    public void PingAsyn(string ip, int timeout, PingCallback? callback)
    {
        var bridge = SDKEnter.getInstance();
        if (!bridge.IsAlive())
        {
            DebugConsole.LogWarn("no platform bridge to run the ping of " + ip);
            callback?.Invoke(-2, ip, 0);
            return;
        }
        // Routines belong to the main thread; other threads start it through the bridge's queue.
        if (EngineLog.IsMainThread) bridge!.StartRoutine(PingPolled(ip, timeout, callback));
        else bridge!.AddDelegateCall(() => bridge.StartRoutine(PingPolled(ip, timeout, callback)));
    }

    private static IEnumerator PingPolled(string ip, int timeout, PingCallback? callback)
    {
        var probe = Pinger.Send(ip, timeout);
        int start = Time.TickCount;
        while (true)
        {
            if (probe.IsDone)
            {
                callback?.Invoke(probe.Time == -1 ? -1 : 0, ip, probe.Time);
                yield break;
            }
            long elapsed = ElapsedMs(start);
            if (elapsed > timeout)
            {
                callback?.Invoke(-2, ip, (int)Math.Min(elapsed, int.MaxValue));
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>Milliseconds since a reading of the wrapping 32-bit tick, right across a wrap.</summary>
    internal static long ElapsedMs(int startTick) => unchecked((uint)(Time.TickCount - startTick));
}
