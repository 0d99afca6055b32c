using System.Text.Json;

namespace Tavlo.Game.Tests;

public sealed class LayerTests
{
    private static readonly string[] Allowed = ["Tavlo.Engine", "Tavlo.Settings"];

    [Fact]
    public void TheGameReferencesOnlyTheEngineAndTheSettings()
    {
        // No backend, no program, no builder or server: the game runs on the engine's seams alone.
        var referenced = typeof(GameSetup).Assembly.GetReferencedAssemblies().Select(a => a.Name!)
            .Where(name => !name.StartsWith("System", StringComparison.Ordinal) && name is not ("mscorlib" or "netstandard"))
            .Order(StringComparer.Ordinal).ToList();
        Assert.Equal(Allowed, referenced);

        // A project or package listed but never called leaves no assembly reference; the dependency file still names it.
        var deps = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Tavlo.Game.Tests.deps.json")));
        var game = deps.RootElement.GetProperty("targets").EnumerateObject().First().Value.EnumerateObject()
            .Single(library => library.Name.StartsWith("Tavlo.Game/", StringComparison.Ordinal));
        var dependencies = game.Value.GetProperty("dependencies").EnumerateObject().Select(d => d.Name).Order(StringComparer.Ordinal);
        Assert.Equal(Allowed, dependencies);
    }
}
