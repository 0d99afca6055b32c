/*
 * Ranks nothing itself: SystemNetworkReachability.Classify prefers local network over carrier,
 * then NotReachable.
 */
namespace Tavlo.Engine.Platform;

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}
