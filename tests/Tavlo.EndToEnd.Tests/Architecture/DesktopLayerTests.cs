using System.Text.Json;
using Tavlo.Desktop;

namespace Tavlo.EndToEnd.Tests.Architecture;

public sealed class DesktopLayerTests
{
    // Raylib only through the backend; the showcase and its yardsticks never ship.
    private static readonly string[] Forbidden = ["Raylib-cs", "Tavlo.Showcase", "Tavlo.Benchmarks", "BenchmarkDotNet"];

    [Fact]
    public void TheProgramReachesRaylibOnlyThroughTheBackendAndCarriesNoBench()
    {
        var referenced = typeof(Program).Assembly.GetReferencedAssemblies().Select(a => a.Name!).ToList();
        Assert.Contains("Tavlo.Engine.Raylib", referenced);
        Assert.DoesNotContain(referenced, name => Forbidden.Contains(name, StringComparer.OrdinalIgnoreCase));

        // A package listed but never called leaves no assembly reference; the dependency file still names it.
        var deps = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Tavlo.EndToEnd.Tests.deps.json")));
        var desktop = deps.RootElement.GetProperty("targets").EnumerateObject().First().Value.EnumerateObject()
            .Single(library => library.Name.StartsWith(typeof(Program).Assembly.GetName().Name + "/", StringComparison.Ordinal));
        var dependencies = desktop.Value.GetProperty("dependencies").EnumerateObject().Select(d => d.Name).ToList();
        Assert.Contains("Tavlo.Engine.Raylib", dependencies);
        Assert.DoesNotContain(dependencies, name => Forbidden.Contains(name, StringComparer.OrdinalIgnoreCase));
    }
}
