using Tavlo.Engine.Graphics;

namespace Tavlo.Engine.Devices;

/// <summary>
/// The hand-over of decoded camera frames from the camera's thread to the engine's: the newest
/// frame wins (one that was not taken yet goes back for reuse, nothing queues), and frames come
/// back through <see cref="Recycle"/> to be filled again, so a steady stream allocates no pictures.
/// </summary>
public sealed class CameraFrameSlot
{
    // The frame being filled, the one waiting and the one being copied: more are never needed.
    private const int MaxSpares = 2;

    private readonly object _lock = new();
    private readonly List<Bitmap> _spares = [];
    private Bitmap? _latest;

    /// <summary>Frames made so far, because no spare of the size was there.</summary>
    public int Allocated { get; private set; }

    /// <summary>A frame of the given size to fill: a spare one when there is one, else a new one.</summary>
    public Bitmap Rent(int width, int height)
    {
        lock (_lock)
        {
            int index = _spares.FindIndex(f => f.Width == width && f.Height == height);
            if (index >= 0)
            {
                var spare = _spares[index];
                _spares.RemoveAt(index);
                return spare;
            }
            Allocated++;
        }
        return new Bitmap(width, height);
    }

    /// <summary>Offers a filled frame; the one still waiting, if any, is dropped for reuse.</summary>
    public void Publish(Bitmap frame)
    {
        lock (_lock)
        {
            if (_latest is { } stale)
                keep(stale);
            _latest = frame;
        }
    }

    /// <summary>The newest frame since the last call, or false when none came.</summary>
    public bool TryTake(out Bitmap? frame)
    {
        lock (_lock)
        {
            frame = _latest;
            _latest = null;
        }
        return frame is not null;
    }

    /// <summary>Gives back a taken frame once its pixels were copied.</summary>
    public void Recycle(Bitmap frame)
    {
        lock (_lock)
            keep(frame);
    }

    private void keep(Bitmap frame)
    {
        // Spares of a size the camera no longer sends go first.
        _spares.RemoveAll(f => f.Width != frame.Width || f.Height != frame.Height);
        if (_spares.Count < MaxSpares && !_spares.Contains(frame))
            _spares.Add(frame);
    }
}
