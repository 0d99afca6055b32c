/*
 * Guards the engine's independence from the backend and the game in two ways: by the references of
 * its compiled assembly, and by the dependencies the test project's deps.json lists for it.
 */
using System.Text.Json;
using Tavlo.Engine.Hosting;

namespace Tavlo.Engine.Tests.Architecture;

public sealed class LayerTests
{
    /// <summary>
    /// Compared as prefixes without regard to case, so "Raylib" also catches a package such as
    /// Raylib-cs.
    /// </summary>
    private static readonly string[] Forbidden = ["Raylib", "Tavlo.Game", "Tavlo.Desktop"];

    [Fact]
    public void TheEngineReferencesNeitherTheBackendNorTheGame()
    {
        var referenced = typeof(GameEngine).Assembly.GetReferencedAssemblies().Select(a => a.Name!).ToList();
        Assert.DoesNotContain(referenced, name => Forbidden.Any(f => name.StartsWith(f, StringComparison.OrdinalIgnoreCase)));

        // A package the engine lists but never calls leaves no assembly reference; the dependency file still names it.
        var deps = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Tavlo.Engine.Tests.deps.json")));
        // Libraries are keyed as name/version; the slash keeps Tavlo.Engine.Tests from matching
        // too.
        var engine = deps.RootElement.GetProperty("targets").EnumerateObject().First().Value.EnumerateObject()
            .Single(library => library.Name.StartsWith("Tavlo.Engine/", StringComparison.Ordinal));
        var dependencies = engine.Value.TryGetProperty("dependencies", out var list)
            ? list.EnumerateObject().Select(d => d.Name).ToList()
            : [];
        // An empty list would let the next assertion pass without checking anything.
        Assert.NotEmpty(dependencies);
        Assert.DoesNotContain(dependencies, name => Forbidden.Any(f => name.StartsWith(f, StringComparison.OrdinalIgnoreCase)));
    }
}
