namespace Tavlo.EndToEnd.Tests;

/// <summary>Window tests share one display and run one program at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<XDisplay>
{
    public const string Name = "window";
}
