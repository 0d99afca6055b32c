using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Tavlo.Engine.Platform;

/// <summary>Asks the operating system on every read; the answer can change while the game runs.</summary>
public sealed class SystemNetworkReachability : INetworkReachability
{
    private readonly bool _loopbackIsReachable;

    /// <param name="loopbackIsReachable">
    /// Counts a machine with only a loopback interface as on a local network. Set when the content
    /// server itself is on loopback (the embedded one), where such a machine can still reach it.
    /// </param>
    public SystemNetworkReachability(bool loopbackIsReachable = false) => _loopbackIsReachable = loopbackIsReachable;

    public NetworkReachability Reachability
    {
        get
        {
            NetworkInterface[] interfaces;
            try
            {
                interfaces = NetworkInterface.GetAllNetworkInterfaces();
            }
            catch (NetworkInformationException)
            {
                interfaces = [];
            }
            return Classify(interfaces.Select(Describe), _loopbackIsReachable);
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
