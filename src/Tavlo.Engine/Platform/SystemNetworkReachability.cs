using System.Diagnostics;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Tavlo.Engine.Platform;

/// <summary>
/// The operating system's answer, asked at most once per <see cref="DefaultMaxAge"/>: per-frame
/// readers get the cached answer, and a change still shows within a fraction of a second.
/// </summary>
public sealed class SystemNetworkReachability : INetworkReachability
{
    public static readonly TimeSpan DefaultMaxAge = TimeSpan.FromMilliseconds(250);

    private readonly bool _loopbackIsReachable;
    private readonly long _maxAgeTicks;
    private readonly Func<IEnumerable<InterfaceState>> _read;
    private readonly Func<long> _timestamp;
    private NetworkReachability _answer;
    private long _answeredAt;
    private bool _answered;

    /// <param name="loopbackIsReachable">
    /// Counts a machine with only a loopback interface as on a local network. Set when the content
    /// server itself is on loopback (the embedded one), where such a machine can still reach it.
    /// </param>
    /// <param name="maxAge">How long an answer serves; <see cref="DefaultMaxAge"/> unless given, zero asks on every read.</param>
    public SystemNetworkReachability(bool loopbackIsReachable = false, TimeSpan? maxAge = null)
        : this(loopbackIsReachable, maxAge ?? DefaultMaxAge, ReadInterfaces, Stopwatch.GetTimestamp)
    {
    }

    /// <param name="read">The interfaces as the system reports them.</param>
    /// <param name="timestamp">A monotonic clock in <see cref="Stopwatch"/> ticks.</param>
    internal SystemNetworkReachability(bool loopbackIsReachable, TimeSpan maxAge, Func<IEnumerable<InterfaceState>> read, Func<long> timestamp)
    {
        _loopbackIsReachable = loopbackIsReachable;
        _maxAgeTicks = (long)(maxAge.TotalSeconds * Stopwatch.Frequency);
        _read = read;
        _timestamp = timestamp;
    }

    public NetworkReachability Reachability
    {
        get
        {
            long now = _timestamp();
            if (!_answered || now - _answeredAt >= _maxAgeTicks)
            {
                _answer = Classify(_read(), _loopbackIsReachable);
                _answeredAt = now;
                _answered = true;
            }
            return _answer;
        }
    }

    private static IEnumerable<InterfaceState> ReadInterfaces()
    {
        try
        {
            return NetworkInterface.GetAllNetworkInterfaces().Select(Describe).ToArray();
        }
        catch (NetworkInformationException)
        {
            return [];
        }
    }

    /// <summary>The decision, apart from the OS query so that it can be tested with any set of interfaces.</summary>
    internal static NetworkReachability Classify(IEnumerable<InterfaceState> interfaces, bool loopbackIsReachable)
    {
        bool carrier = false;
        bool loopback = false;
        foreach (var state in interfaces)
        {
            if (!state.Usable)
                continue;
            if (state.Type == NetworkInterfaceType.Loopback)
                loopback = true;
            else if (state.Type is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2)
                carrier = true;
            else
                return NetworkReachability.ReachableViaLocalAreaNetwork;
        }
        if (carrier)
            return NetworkReachability.ReachableViaCarrierDataNetwork;
        return loopback && loopbackIsReachable ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
    }

    private static InterfaceState Describe(NetworkInterface networkInterface)
    {
        var status = networkInterface.OperationalStatus;
        // Tunnels and some virtual links report "unknown" while they carry traffic; count them when they hold an address.
        bool usable = status == OperationalStatus.Up
            || (status == OperationalStatus.Unknown && HasRoutableAddress(networkInterface));
        return new InterfaceState(networkInterface.NetworkInterfaceType, usable);
    }

    private static bool HasRoutableAddress(NetworkInterface networkInterface)
    {
        try
        {
            return networkInterface.GetIPProperties().UnicastAddresses.Any(a =>
                !System.Net.IPAddress.IsLoopback(a.Address)
                && !(a.Address.AddressFamily == AddressFamily.InterNetworkV6 && a.Address.IsIPv6LinkLocal)
                && !(a.Address.AddressFamily == AddressFamily.InterNetwork && a.Address.GetAddressBytes() is [169, 254, ..]));
        }
        catch (NetworkInformationException)
        {
            return false;
        }
    }

    internal readonly record struct InterfaceState(NetworkInterfaceType Type, bool Usable);
}
