using System.Buffers;
using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace Tavlo.ContentServer;

/// <summary>
/// Blocks of 4 KiB on the pinned object heap, lent to the server's connections and taken back when
/// they are done: the sockets read and write them without pinning each time.
/// </summary>
internal sealed class PinnedBlockPool : MemoryPool<byte>
{
    public const int BlockSize = 4096;

    private readonly ConcurrentQueue<Block> _blocks = new();
    private volatile bool _disposed;

    public override int MaxBufferSize => BlockSize;

    public override IMemoryOwner<byte> Rent(int minBufferSize = -1)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(minBufferSize, BlockSize);
        ObjectDisposedException.ThrowIf(_disposed, this);
        return _blocks.TryDequeue(out var block) ? block : new Block(this);
    }

    protected override void Dispose(bool disposing)
    {
        _disposed = true;
        _blocks.Clear();
    }

    private void Return(Block block)
    {
        if (!_disposed)
            _blocks.Enqueue(block);
    }

    private sealed unsafe class Block(PinnedBlockPool pool) : MemoryManager<byte>
    {
        private readonly byte[] _bytes = GC.AllocateUninitializedArray<byte>(BlockSize, pinned: true);

        public override Span<byte> GetSpan() => _bytes;

        // The array never moves, so its address is the pin.
        public override MemoryHandle Pin(int elementIndex = 0)
            => new((byte*)Marshal.UnsafeAddrOfPinnedArrayElement(_bytes, elementIndex));

        public override void Unpin()
        {
        }

        // The socket sender hands arrays to the system.
        protected override bool TryGetArray(out ArraySegment<byte> segment)
        {
            segment = new ArraySegment<byte>(_bytes);
            return true;
        }

        protected override void Dispose(bool disposing) => pool.Return(this);
    }
}
