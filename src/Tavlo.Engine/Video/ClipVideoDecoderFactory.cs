namespace Tavlo.Engine.Video;

/// <summary>Decodes the engine's own clips (<see cref="ClipManifest"/>), each on a worker of its own.</summary>
public sealed class ClipVideoDecoderFactory : IVideoDecoderFactory
{
    public IVideoDecoder Open(string path, int width = 0, int height = 0)
    {
        var decoder = new ClipVideoDecoder(path, width, height);
        decoder.Start();
        return decoder;
    }
}
