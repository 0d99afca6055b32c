using Tavlo.Engine.Hosting;

namespace Tavlo.Engine.Video;

/// <summary>
/// Advances every preparing or playing <see cref="VideoPlayer"/> once per frame, after behaviours
/// and tasks (so a movie started this frame is polled this frame) and before sound and drawing.
/// Movies run on unscaled time, like sound, so picture and sound stay together.
/// </summary>
public sealed class VideoSystem : IFrameSystem
{
    private readonly List<VideoPlayer> _players = [];
    private readonly List<VideoPlayer> _snapshot = [];

    public FramePhase Phase => FramePhase.AfterTasks;

    // Before the sound device's update (100), so a movie's sound starts in the frame its picture does.
    public int Order => 50;

    /// <summary>Players that are preparing or playing.</summary>
    public IReadOnlyList<VideoPlayer> Players => _players;

    public void Run(GameEngine engine)
    {
        _snapshot.Clear();
        _snapshot.AddRange(_players);
        float delta = engine.Time.UnscaledDeltaTime;
        foreach (var player in _snapshot)
        {
            try
            {
                player.Advance(delta);
            }
            catch (Exception ex)
            {
                engine.Log.Error($"{player.GameObject.Path}: the movie player failed", ex);
            }
        }
    }

    public void Shutdown()
    {
        foreach (var player in _players.ToArray())
            player.Stop();
        _players.Clear();
    }

    internal void Add(VideoPlayer player)
    {
        if (!_players.Contains(player))
            _players.Add(player);
    }

    internal void Remove(VideoPlayer player) => _players.Remove(player);
}
