using System.Diagnostics;
using System.Net.NetworkInformation;
using Tavlo.Engine.Platform;

namespace Tavlo.Engine.Tests.Platform;

public sealed class SeamTests
{
    [Fact]
    public void SeededRandomSourcesRepeatAndStayInsideTheirRanges()
    {
        var a = new SystemRandomSource(7);
        var b = new SystemRandomSource(7);
        var ints = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int drawn = a.Range(7, 9);
            Assert.Equal(drawn, b.Range(7, 9));
            ints.Add(drawn);

            float f = a.Range(-130f, 130f);
            Assert.InRange(f, -130f, 130f);
            Assert.InRange(a.Value, 0f, 1f);
            b.Range(-130f, 130f);
            _ = b.Value;
        }
        Assert.Equal([7, 8], ints.Order());
        Assert.Equal(3f, a.Range(3f, 3f));
        for (int i = 0; i < 1000; i++)
            Assert.InRange(a.Range(-1e30f, 1e30f), -1e30f, 1e30f);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 4)]
    public void EmptyIntegerRangesAreRefused(int min, int max)
        => Assert.Throws<ArgumentOutOfRangeException>(() => new SystemRandomSource(1).Range(min, max));

    [Fact]
    public void ReversedOrNaNFloatRangesAreRefused()
    {
        var random = new SystemRandomSource(1);
        Assert.Throws<ArgumentOutOfRangeException>(() => random.Range(2f, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => random.Range(0f, float.NaN));
    }

    [Theory]
    [InlineData("", false, NetworkReachability.NotReachable)]
    [InlineData("Loopback up", false, NetworkReachability.NotReachable)]
    [InlineData("Loopback up", true, NetworkReachability.ReachableViaLocalAreaNetwork)]
    [InlineData("Loopback up, Ethernet down", false, NetworkReachability.NotReachable)]
    [InlineData("Loopback up, Ethernet up", false, NetworkReachability.ReachableViaLocalAreaNetwork)]
    [InlineData("Wwanpp up", false, NetworkReachability.ReachableViaCarrierDataNetwork)]
    [InlineData("Wwanpp up, Wireless80211 up", false, NetworkReachability.ReachableViaLocalAreaNetwork)]
    [InlineData("Loopback down", true, NetworkReachability.NotReachable)]
    public void ReachabilityFollowsTheUsableInterfaces(string interfaces, bool loopbackIsReachable, NetworkReachability expected)
    {
        var states = interfaces.Split(", ", StringSplitOptions.RemoveEmptyEntries)
            .Select(i => i.Split(' '))
            .Select(p => new SystemNetworkReachability.InterfaceState(Enum.Parse<NetworkInterfaceType>(p[0]), p[1] == "up"));

        Assert.Equal(expected, SystemNetworkReachability.Classify(states, loopbackIsReachable));
    }

    [Fact]
    public void ThisMachineCountsAsReachableWhenLoopbackIs()
        => Assert.NotEqual(NetworkReachability.NotReachable, new SystemNetworkReachability(loopbackIsReachable: true).Reachability);

    [Fact]
    public void ReachabilityAsksTheSystemAtMostOncePerMaxAgeAndSeesAChangeAfterIt()
    {
        int reads = 0;
        long now = 0;
        var up = true;
        var reachability = new SystemNetworkReachability(false, TimeSpan.FromSeconds(1), () =>
        {
            reads++;
            return [new SystemNetworkReachability.InterfaceState(NetworkInterfaceType.Ethernet, up)];
        }, () => now);

        var seen = new List<NetworkReachability> { reachability.Reachability };
        up = false;
        now += Stopwatch.Frequency / 2;
        seen.Add(reachability.Reachability);
        now += Stopwatch.Frequency / 2;
        seen.Add(reachability.Reachability);

        Assert.Equal([NetworkReachability.ReachableViaLocalAreaNetwork, NetworkReachability.ReachableViaLocalAreaNetwork, NetworkReachability.NotReachable], seen);
        Assert.Equal(2, reads);
    }
}
