namespace Tavlo.Engine.Video;

/// <summary>What only a device can do with movies: open one for decoding.</summary>
public interface IVideoDecoderFactory
{
    /// <summary>
    /// Starts decoding the movie file at <paramref name="path"/> and returns at once. Frames are
    /// scaled to <paramref name="width"/> × <paramref name="height"/>, or come at the movie's own
    /// size when both are 0. Failures (missing file, no decoder) show in <see cref="IVideoDecoder.Error"/>.
    /// </summary>
    IVideoDecoder Open(string path, int width = 0, int height = 0);
}
