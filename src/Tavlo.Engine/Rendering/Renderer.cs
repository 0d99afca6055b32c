using System.Numerics;
using Tavlo.Engine.Graphics;

namespace Tavlo.Engine.Rendering;

/// <summary>
/// Something a camera draws: shown renderers take part in every camera pass whose culling mask
/// holds their object's layer. Transparent draws go back to front after the opaque ones, first by
/// <see cref="SortingOrder"/> (higher on top), then by distance.
/// </summary>
public abstract class Renderer : Objects.Behaviour
{
    public int SortingOrder { get; set; }

    internal long Sequence { get; set; }

    /// <summary>The draw for <paramref name="camera"/>, or false when there is nothing to draw.</summary>
    internal abstract bool TryGetDraw(Camera camera, out MeshDraw draw);

    /// <summary>Every draw for <paramref name="camera"/>; one unless the renderer draws many pieces (particles).</summary>
    internal virtual void CollectDraws(Camera camera, List<MeshDraw> draws)
    {
        if (TryGetDraw(camera, out var draw))
            draws.Add(draw);
    }

    /// <summary>The object's world matrix, turned to face <paramref name="camera"/> when it has a <see cref="Billboard"/>.</summary>
    internal Matrix4x4 WorldMatrixFor(Camera camera)
        => GetComponent<Billboard>() is { } billboard ? billboard.WorldMatrixFacing(camera) : Transform.LocalToWorldMatrix;

    /// <summary>Where the scene renderer keeps this renderer in its list, or −1 while it is not there.</summary>
    internal int RegistryIndex { get; set; } = -1;

    protected internal override void OnEnable() => SceneRenderer.Of(Engine).Register(this);

    protected internal override void OnDisable() => Engine.GetSystem<SceneRenderer>()?.Unregister(this);
}
