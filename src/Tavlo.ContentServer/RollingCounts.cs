namespace Tavlo.ContentServer;

/// <summary>
/// Requests and bytes over the last minute (in seconds) and the last hour (in minutes), in rings that
/// reuse their slots, so the memory stays the same however long the server runs. Not thread-safe: the
/// owner locks.
/// </summary>
internal sealed class RollingCounts
{
    private const int Slots = 60;

    private readonly Ring _seconds = new();
    private readonly Ring _minutes = new();

    public void Add(long second, long bytes)
    {
        _seconds.Add(second, bytes);
        _minutes.Add(second / 60, bytes);
    }

    /// <summary>Requests and bytes in the 60 seconds up to <paramref name="second"/>.</summary>
    public (long Requests, long Bytes) LastMinute(long second) => _seconds.Sum(second);

    /// <summary>Requests and bytes in the 60 minutes up to the one holding <paramref name="second"/>.</summary>
    public (long Requests, long Bytes) LastHour(long second) => _minutes.Sum(second / 60);

    /// <summary>Requests and bytes per minute over the last hour, the oldest minute first.</summary>
    public (long[] Requests, long[] Bytes) PerMinute(long second)
    {
        long minute = second / 60;
        var requests = new long[Slots];
        var bytes = new long[Slots];
        for (int i = 0; i < Slots; i++)
            (requests[i], bytes[i]) = _minutes.At(minute - (Slots - 1 - i));
        return (requests, bytes);
    }

    private sealed class Ring
    {
        private readonly long[] _stamps = Enumerable.Repeat(-1L, Slots).ToArray();
        private readonly long[] _requests = new long[Slots];
        private readonly long[] _bytes = new long[Slots];

        public void Add(long stamp, long bytes)
        {
            int slot = (int)(stamp % Slots);
            if (_stamps[slot] != stamp)
            {
                _stamps[slot] = stamp;
                _requests[slot] = 0;
                _bytes[slot] = 0;
            }
            _requests[slot]++;
            _bytes[slot] += bytes;
        }

        public (long Requests, long Bytes) At(long stamp)
        {
            if (stamp < 0)
                return (0, 0);
            int slot = (int)(stamp % Slots);
            return _stamps[slot] == stamp ? (_requests[slot], _bytes[slot]) : (0, 0);
        }

        public (long Requests, long Bytes) Sum(long stamp)
        {
            long requests = 0, bytes = 0;
            for (int slot = 0; slot < Slots; slot++)
            {
                if (_stamps[slot] > stamp - Slots && _stamps[slot] <= stamp)
                {
                    requests += _requests[slot];
                    bytes += _bytes[slot];
                }
            }
            return (requests, bytes);
        }
    }
}
