using Tavlo.Engine.Hosting;

namespace Tavlo.Engine.Devices;

/// <summary>Brings the playing camera pictures up to date at the start of every frame.</summary>
public sealed class WebCamSystem : IFrameSystem
{
    private readonly List<WebCamTexture> _playing = [];

    public FramePhase Phase => FramePhase.BeginFrame;

    public int Order => 10;

    public static WebCamSystem Of(GameEngine engine)
    {
        var system = engine.GetSystem<WebCamSystem>();
        if (system is null)
        {
            system = new WebCamSystem();
            engine.AddSystem(system);
        }
        return system;
    }

    internal void Add(WebCamTexture texture)
    {
        if (!_playing.Contains(texture))
            _playing.Add(texture);
    }

    internal void Remove(WebCamTexture texture) => _playing.Remove(texture);

    public void Run(GameEngine engine)
    {
        foreach (var texture in _playing.ToArray())
            texture.Poll();
    }

    public void Shutdown()
    {
        foreach (var texture in _playing.ToArray())
            texture.Release();
    }
}
