using System.Numerics;
using System.Text.Json;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Scenes;

namespace Tavlo.Engine.Assets;

/// <summary>
/// Reads a template from its JSON description:
/// <c>{ "name", "active", "position": [x,y,z], "rotation": [x,y,z] (Euler degrees), "scale": [x,y,z],
/// "components": [ { "type": registered name, ...properties } ], "children": [ same shape ] }</c>.
/// Everything is checked when the asset loads; every instantiation then builds a fresh tree.
/// </summary>
internal static class TemplateReader
{
    public static Template Read(AssetSource source, AssetService service)
    {
        using var document = JsonDocument.Parse(source.Bytes);
        var root = ReadNode(document.RootElement, source.Archive, service, "template");
        return new Template(root.Name, (scene, parent) => Build(root, scene, parent));
    }

    private static Node ReadNode(JsonElement element, AssetArchive archive, AssetService service, string where)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"{where} is not an object");
        string name = element.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "GameObject";
        where = $"{where} \"{name}\"";
        var components = new List<(TemplateComponentFactory Factory, JsonElement Properties)>();
        foreach (var component in Array(element, "components", where))
        {
            string type = component.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String
                ? t.GetString()!
                : throw new InvalidDataException($"A component of {where} has no \"type\"");
            var factory = service.FindComponent(type) ?? throw new InvalidDataException($"Unknown component type \"{type}\" in {where}");
            components.Add((factory, component.Clone()));
        }
        return new Node(
            name,
            !element.TryGetProperty("active", out var active) || active.GetBoolean(),
            Vector(element, "position", Vector3.Zero, where),
            Vector(element, "rotation", Vector3.Zero, where),
            Vector(element, "scale", Vector3.One, where),
            components,
            Array(element, "children", where).Select(child => ReadNode(child, archive, service, where)).ToArray(),
            archive);
    }

    private static GameObject Build(Node node, Scene scene, Transform? parent)
    {
        var go = scene.CreateObject(node.Name, parent);
        // Inactive before anything is attached, so its behaviours wake only when it is shown.
        if (!node.Active)
            go.SetActive(false);
        go.Transform.LocalPosition = node.Position;
        go.Transform.LocalEulerAngles = node.Rotation;
        go.Transform.LocalScale = node.Scale;
        foreach (var (factory, properties) in node.Components)
            go.AddComponent(factory(properties, node.Archive));
        foreach (var child in node.Children)
            Build(child, scene, go.Transform);
        return go;
    }

    private static JsonElement[] Array(JsonElement element, string property, string where)
    {
        if (!element.TryGetProperty(property, out var list))
            return [];
        if (list.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException($"\"{property}\" of {where} is not a list");
        return list.EnumerateArray().ToArray();
    }

    private static Vector3 Vector(JsonElement element, string property, Vector3 fallback, string where)
    {
        if (!element.TryGetProperty(property, out var value))
            return fallback;
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 3)
            throw new InvalidDataException($"\"{property}\" of {where} must be a list of three numbers");
        return new Vector3(value[0].GetSingle(), value[1].GetSingle(), value[2].GetSingle());
    }

    private sealed record Node(
        string Name,
        bool Active,
        Vector3 Position,
        Vector3 Rotation,
        Vector3 Scale,
        IReadOnlyList<(TemplateComponentFactory Factory, JsonElement Properties)> Components,
        IReadOnlyList<Node> Children,
        AssetArchive Archive);
}
