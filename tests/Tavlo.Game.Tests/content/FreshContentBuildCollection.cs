namespace Tavlo.Game.Tests;

/// <summary>The tests that share one <see cref="FreshContentBuild"/>.</summary>
[CollectionDefinition(Name)]
public sealed class FreshContentBuildCollection : ICollectionFixture<FreshContentBuild>
{
    public const string Name = "fresh content build";
}
