using Tavlo.Engine.Hosting;

namespace Tavlo.Engine.Audio;

/// <summary>Advances the sound device once per frame, after behaviours and tasks have started this frame's sounds.</summary>
public sealed class AudioSystem : IFrameSystem
{
    private readonly IAudioDevice _device;

    public AudioSystem(IAudioDevice device)
    {
        _device = device;
    }

    public FramePhase Phase => FramePhase.AfterTasks;

    public int Order => 100;

    // Sound runs on wall-clock time: a time scale of 0 freezes the game, not the music.
    public void Run(GameEngine engine) => _device.Update(engine.Time.UnscaledDeltaTime);

    public void Shutdown() => _device.Shutdown();
}
