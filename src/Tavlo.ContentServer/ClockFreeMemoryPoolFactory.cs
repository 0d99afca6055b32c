using System.Buffers;
using Microsoft.AspNetCore.Connections;

namespace Tavlo.ContentServer;

/// <summary>
/// Gives the server a pool of pinned blocks of its own in place of the framework's, whose eviction
/// schedule adds seconds to the wall clock and throws on every heartbeat in the last seconds of the
/// year 9999. Its blocks are kept once made and never evicted: the pool holds at most what the busiest
/// moment needed, and it reads no clock.
/// </summary>
internal sealed class ClockFreeMemoryPoolFactory : IMemoryPoolFactory<byte>
{
    public MemoryPool<byte> Create(MemoryPoolOptions? options = null) => new PinnedBlockPool();
}
