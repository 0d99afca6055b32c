using System.Text.Json;
using Tavlo.Engine.Assets;
using Tavlo.Engine.Rendering;
using Tavlo.Engine.Scenes;

namespace Tavlo.Game.Tests;

/// <summary>The ending character as the built ending archive describes it.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class CorinPrefabTests
{
    private static readonly string s_server = Path.Combine(AppContext.BaseDirectory, "ContentServer");

    [Fact]
    public void TheBuiltPrefabBecomesAPictureThatHopsAndLandsWhereItWasPlaced()
    {
        using var world = new GameWorld(plainScenes: true);
        world.Open(SceneName.START);
        byte[] plain = ServerDataManager.decryptArchiveBytes(File.ReadAllBytes(Path.Combine(s_server, "ending_a.bin")))!;
        var archive = AssetService.Of(world.Engine).OpenBytes(plain, "ending")!;

        var template = archive.Load<Template>("assets/_databundle/_Ending/Corin.prefab");
        Assert.NotNull(template);
        var corin = world.Engine.Instantiate(template);
        var hop = corin.GetComponentInChildren<CorinHop>();
        Assert.NotNull(hop);
        Assert.NotNull(corin.GetComponentInChildren<SpriteRenderer>()?.Sprite);

        var rest = corin.Transform.LocalPosition;
        float highest = float.MinValue;
        world.Host.Step();
        for (int frame = 0; frame < 54; frame++)
        {
            world.Host.Step();
            highest = MathF.Max(highest, corin.Transform.LocalPosition.Y - rest.Y);
            Assert.True(corin.Transform.LocalPosition.Y >= rest.Y - 1e-4f);
        }
        Assert.InRange(highest, hop.m_Height * 0.95f, hop.m_Height + 1e-4f);

        hop.Enabled = false;
        Assert.Equal(rest, corin.Transform.LocalPosition);
    }

    [Theory]
    [InlineData("""{ "period": 0 }""", "period")]
    [InlineData("""{ "height": -1 }""", "height")]
    [InlineData("""{ "squash": 1.5 }""", "squash")]
    [InlineData("""{ "height": "high" }""", "height")]
    public void ADescriptionThatDoesNotFitIsRefusedByName(string properties, string named)
    {
        using var doc = JsonDocument.Parse(properties);

        var error = Assert.Throws<InvalidDataException>(() => CorinHop.fromTemplate(doc.RootElement, null!));

        Assert.Contains(named, error.Message);
    }
}
