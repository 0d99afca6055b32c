namespace Tavlo.Game.Tests;

/// <summary>Tests that set the game's process-wide state (runtime links, cipher setting, singletons) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStaticsCollection
{
    public const string Name = "Game statics";
}
