namespace Tavlo.Engine.Video;

/// <summary>The headless stand-in for a machine that cannot decode movies: every movie fails at once.</summary>
public sealed class NullVideoDecoderFactory : IVideoDecoderFactory
{
    public IVideoDecoder Open(string path, int width = 0, int height = 0)
        => new FailedVideoDecoder($"No movie decoder is available, so \"{Path.GetFileName(path)}\" cannot be played");
}
