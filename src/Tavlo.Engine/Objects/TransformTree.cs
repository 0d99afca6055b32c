using System.Numerics;
using Tavlo.Engine.Scenes;

namespace Tavlo.Engine.Objects;

/// <summary>The verbs scene layouts build 3D object trees with: a root, a child, and its placing.</summary>
public static class TransformTree
{
    public static Transform Root(this Scene scene, string name) => scene.CreateObject(name).Transform;

    /// <summary>A plain 3D object under <paramref name="parent"/>, at its origin.</summary>
    public static Transform Child(this Transform parent, string name) => parent.GameObject.Engine.CreateObject(name, parent).Transform;

    /// <summary>Puts the object at <paramref name="at"/> in its parent, turned by <paramref name="euler"/> degrees and scaled when given.</summary>
    public static Transform Place(this Transform t, Vector3 at, Vector3? euler = null, Vector3? scale = null)
    {
        t.LocalPosition = at;
        if (euler is { } angles)
            t.LocalEulerAngles = angles;
        if (scale is { } size)
            t.LocalScale = size;
        return t;
    }
}
