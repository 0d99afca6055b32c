using System.IO.Compression;
using System.Numerics;
using System.Text;
using Tavlo.Engine.Assets;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Rendering;
using Tavlo.Engine.Scenes;

namespace Tavlo.Engine.Tests.Rendering;

public sealed class SpriteTemplateTests : IDisposable
{
    private const string Prefab = "_Ending/Corin.prefab";
    private readonly WorldScene _world = new();

    public void Dispose() => _world.Dispose();

    private AssetArchive Archive(string prefab)
    {
        var picture = new Bitmap(300, 500);
        picture.Fill(Color.Red);
        var stream = new MemoryStream();
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in new[] { (Prefab, Encoding.UTF8.GetBytes(prefab)), ("_Ending/Corin.png", picture.EncodePng()) })
            {
                using var entry = zip.CreateEntry(name).Open();
                entry.Write(bytes);
            }
        }
        var assets = AssetService.Of(_world.Engine);
        // The ending character's other part belongs to the game; a plain stand-in is enough here.
        assets.RegisterComponent("CorinHop", (_, _) => new Hop());
        return assets.OpenBytes(stream.ToArray(), "ending")!;
    }

    [Fact]
    public void EndingCharacterTemplateBuildsASpriteRendererThatDraws()
    {
        const string corin = """
            {
              "name": "Corin", "active": true, "position": [0, 0, 0], "rotation": [0, 0, 0], "scale": [1, 1, 1],
              "components": [
                { "type": "SpriteRenderer", "sprite": "_Ending/Corin.png", "color": "#FFFFFFFF", "pixelsPerUnit": 100 },
                { "type": "CorinHop", "height": 0.6, "period": 0.9, "squash": 0.15 }
              ],
              "children": []
            }
            """;
        var template = Archive(corin).Load<Template>(Prefab)!;
        var camera = _world.Camera("Cam", new Vector3(0, 0, -10), Vector3.Zero);

        var corinObject = _world.Engine.Instantiate(template);

        var renderer = corinObject.GetComponent<SpriteRenderer>()!;
        Assert.Equal(new Vector2(3, 5), renderer.Size);
        Assert.Equal(Color.White, renderer.Color);
        Assert.NotNull(corinObject.GetComponent<Hop>());
        var centre = camera.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(Color.Red, _world.Frame().GetPixel((int)centre.X, (int)centre.Y));
    }

    [Fact]
    public void OptionalPropertiesOfASpriteRendererAreRead()
    {
        var template = Archive("""
            { "name": "X", "components": [ { "type": "SpriteRenderer", "sprite": "_Ending/Corin.png", "color": "#00FF0080", "flipX": true, "sortingOrder": 3 } ] }
            """).Load<Template>(Prefab)!;

        var renderer = _world.Engine.Instantiate(template).GetComponent<SpriteRenderer>()!;

        Assert.Equal(0x80, renderer.Color.A8);
        Assert.True(renderer.FlipX);
        Assert.False(renderer.FlipY);
        Assert.Equal(3, renderer.SortingOrder);
        Assert.Equal(new Vector2(3, 5), renderer.Size);
    }

    [Theory]
    [InlineData("""{ "type": "SpriteRenderer", "sprite": "_Ending/Corin.png", "pixelsPerUnit": 0 }""", "pixelsPerUnit")]
    [InlineData("""{ "type": "SpriteRenderer", "sprite": "_Ending/Missing.png" }""", "is not in the archive ending")]
    [InlineData("""{ "type": "SpriteRenderer", "sprite": "_Ending/Corin.png", "color": "red" }""", "\"color\"")]
    [InlineData("""{ "type": "SpriteRenderer", "flipY": 1 }""", "\"flipY\"")]
    public void FaultySpriteRendererDescriptionsSayWhatIsWrong(string component, string message)
    {
        var template = Archive($$"""{ "name": "X", "components": [ {{component}} ] }""").Load<Template>(Prefab)!;

        var error = Assert.Throws<InvalidDataException>(() => _world.Engine.Instantiate(template));

        Assert.Contains(message, error.Message);
    }

    private sealed class Hop : Component
    {
    }
}
