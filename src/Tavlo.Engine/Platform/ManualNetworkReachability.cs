namespace Tavlo.Engine.Platform;

public sealed class ManualNetworkReachability : INetworkReachability
{
    private volatile NetworkReachability _reachability;

    public ManualNetworkReachability(NetworkReachability reachability = NetworkReachability.ReachableViaLocalAreaNetwork)
        => _reachability = reachability;

    public NetworkReachability Reachability
    {
        get => _reachability;
        set => _reachability = value;
    }
}
