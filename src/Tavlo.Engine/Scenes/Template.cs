using Tavlo.Engine.Objects;

namespace Tavlo.Engine.Scenes;

/// <summary>
/// A named factory that builds an object tree; instantiating it runs the factory again, so every copy is fresh.
/// The factory receives the scene to build into and the parent (null: a root of that scene).
/// </summary>
public sealed class Template(string name, Func<Scene, Transform?, GameObject> build)
{
    public string Name { get; } = name;

    public GameObject Instantiate(Scene scene, Transform? parent = null)
    {
        var go = build(scene, parent);
        if (parent is not null && go.Transform.Parent != parent)
            go.Transform.SetParent(parent, worldPositionStays: false);
        return go;
    }
}
