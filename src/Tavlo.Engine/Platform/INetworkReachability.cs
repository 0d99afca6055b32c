namespace Tavlo.Engine.Platform;

/// <summary>Whether the device has a network at all; says nothing about whether a given server answers.</summary>
public interface INetworkReachability
{
    NetworkReachability Reachability { get; }
}
