using Tavlo.Engine.Hosting;

namespace Tavlo.Engine.Net;

/// <summary>Publishes finished and progressing fetches before any behaviour looks at them.</summary>
internal sealed class HttpPollSystem(HttpFetcher http) : IFrameSystem
{
    public FramePhase Phase => FramePhase.BeginFrame;

    public void Run(GameEngine engine) => http.Poll();
}
