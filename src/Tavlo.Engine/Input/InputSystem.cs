using Tavlo.Engine.Hosting;

namespace Tavlo.Engine.Input;

/// <summary>Polls the input device first thing in every frame.</summary>
public sealed class InputSystem : IFrameSystem
{
    public const int RunOrder = -1000;

    public FramePhase Phase => FramePhase.BeginFrame;

    public int Order => RunOrder;

    public void Run(GameEngine engine) => engine.Input.Apply(engine.Input.Device.Poll());
}
