using Tavlo.Engine.Video;

namespace Tavlo.Engine.Tests.Video;

/// <summary>Opens a new decoder from <see cref="Make"/> for every movie and keeps what it was asked for.</summary>
internal sealed class ScriptedDecoderFactory(Func<IVideoDecoder> make) : IVideoDecoderFactory
{
    public Func<IVideoDecoder> Make { get; set; } = make;

    public List<(string Path, int Width, int Height, IVideoDecoder Decoder)> Opened { get; } = [];

    public IVideoDecoder Open(string path, int width = 0, int height = 0)
    {
        var decoder = Make();
        Opened.Add((path, width, height, decoder));
        return decoder;
    }
}
