using System.Buffers;
using Microsoft.AspNetCore.Connections;

namespace Tavlo.ContentServer;

/// <summary>
/// Gives the server the shared array pool in place of the framework's pinned pool, whose eviction
/// schedule adds seconds to the wall clock and throws on every heartbeat in the last seconds of the
/// year 9999. The shared pool trims itself on memory pressure and reads no clock.
/// </summary>
internal sealed class ClockFreeMemoryPoolFactory : IMemoryPoolFactory<byte>
{
    public MemoryPool<byte> Create(MemoryPoolOptions? options = null) => MemoryPool<byte>.Shared;
}
