using System.Diagnostics;
using System.Net.NetworkInformation;

namespace Furrow.Game.Platform;

/// <summary>
/// Whether the machine has a network connection that could reach the internet: an interface that is up,
/// is not the loopback or a tunnel, and has an address. Asking the system costs a little, so the answer is
/// kept for a few seconds; the menu asks on every mode button.
/// </summary>
public sealed class NetworkReachability : INetworkStatus
{
    public static readonly TimeSpan KeepAnswerFor = TimeSpan.FromSeconds(5);

    private readonly Func<bool> _probe;
    private readonly Func<TimeSpan> _now;
    private readonly object _gate = new();
    private bool _answer;
    private TimeSpan _askedAt;
    private bool _asked;

    public NetworkReachability() : this(ProbeInterfaces, MonotonicNow) { }

    /// <summary>For tests: the system question and the clock.</summary>
    public NetworkReachability(Func<bool> probe, Func<TimeSpan> now)
    {
        _probe = probe;
        _now = now;
    }

    public bool IsReachable
    {
        get
        {
            lock (_gate)
            {
                var now = _now();
                if (!_asked || now - _askedAt >= KeepAnswerFor)
                {
                    try { _answer = _probe(); }
                    catch { _answer = false; }
                    _asked = true;
                    _askedAt = now;
                }
                return _answer;
            }
        }
    }

    private static TimeSpan MonotonicNow() => Stopwatch.GetElapsedTime(0);

    private static bool ProbeInterfaces()
    {
        if (!NetworkInterface.GetIsNetworkAvailable()) return false;
        foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
        {
            if (nic.OperationalStatus != OperationalStatus.Up) continue;
            if (nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
            foreach (var address in nic.GetIPProperties().UnicastAddresses)
            {
                var ip = address.Address;
                if (System.Net.IPAddress.IsLoopback(ip) || ip.IsIPv6LinkLocal) continue;
                return true;
            }
        }
        return false;
    }
}
