using System.Numerics;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Rendering;
using Tavlo.Engine.UI;

namespace Tavlo.Game.Tests;

/// <summary>Where the markers of a group stand on the screen, on every leg of the route, with the avatar standing at its spot.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class MarkerPlacementTests
{
    private static readonly string[] Controls = ["BtnGo", "BtnListServant", "BtnMasterProfile", "MasterBadge"];

    [Fact]
    public void OnEveryLegEveryPlaceIsWhollyOnScreenAndClearOfTheButtonsAndMarkersThatShowTogetherNeverOverlap()
    {
        using var world = new MapWorld(timeStep: 0.05f);
        world.Open();
        var spawner = world.Spawner;
        var camera = world.Scene.getMapCamera()!;
        var screen = new RectF(0, 0, 1080, 1920);
        var controls = Controls.Select(name => ((RectTransform)world.Engine.Scenes.Find(name)!.Transform).ScreenRect).ToList();
        var servants = ServantModel.getInstance()!;
        var ids = servants.getListServantId().FindAll(id => !world.Player.isServantGot(id) && !servants.getSecretServant().Contains(id)).Take(ServantsController.PLACE_COUNT).ToArray();
        var faults = new List<string>();
        for (int leg = 0; leg < MapRoute.SPOT_COUNT; leg++)
        {
            world.Avatar.goToSpot(leg);
            spawner.m_MaxServantInGroup = 0;
            world.StepSeconds(3);
            for (int place = 0; place < ServantsController.PLACE_COUNT; place++)
                spawner.createNewServant(ids[place], place, ServantsController.SERVANT_LIVE_TIME, false);
            world.Loading.StepUntil(() => spawner.m_ServantArray.All(m => m?.m_ServantTexture is not null));
            world.StepSeconds(0.8f);
            for (int place = 0; place < ServantsController.PLACE_COUNT; place++)
            {
                var bounds = screenBounds(spawner.m_ServantArray[place]!, camera);
                if (!screen.Contains(bounds.Min) || !screen.Contains(bounds.Max - new Vector2(0.01f)))
                    faults.Add($"leg {leg} place {place}: off screen at {bounds}");
                else if (controls.Any(c => c.Overlaps(bounds)))
                    faults.Add($"leg {leg} place {place}: under a button at {bounds}");
            }
            for (int a = 0; a < ServantsController.PLACE_COUNT; a++)
            {
                for (int b = a + 1; b < ServantsController.PLACE_COUNT; b++)
                {
                    if (spawner.m_ServantPositionRelateConfig[a].Contains(b))
                        continue;
                    var (one, other) = (spawner.m_ServantArray[a]!, spawner.m_ServantArray[b]!);
                    float apart = Vector2.Distance(new Vector2(one.Transform.Position.X, one.Transform.Position.Z), new Vector2(other.Transform.Position.X, other.Transform.Position.Z));
                    if (apart < widestCircle(one))
                        faults.Add($"leg {leg}: places {a} and {b} overlap, {apart} apart");
                }
            }
            foreach (var marker in spawner.m_ServantArray)
                marker!.GameObject.Destroy();
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>The diameter of a marker's widest circle on the ground.</summary>
    private static float widestCircle(ServantObj marker)
        => marker.GameObject.GetComponentsInChildren<MeshRenderer>().Where(r => r.GetComponent<ServantObj>() is null && r.Transform.Parent == marker.Transform)
            .Max(r => r.Transform.LossyScale.X);

    /// <summary>The screen rectangle around every picture of a marker (circles and servant), through the map camera.</summary>
    private static RectF screenBounds(ServantObj marker, Camera camera)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var renderer in marker.GameObject.GetComponentsInChildren<MeshRenderer>())
        {
            var matrix = renderer.Transform.LocalToWorldMatrix;
            foreach (var vertex in renderer.GameObject.GetComponent<MeshFilter>()!.Mesh!.Positions)
            {
                var at = camera.WorldToScreenPoint(Vector3.Transform(vertex, matrix));
                min = Vector2.Min(min, new Vector2(at.X, at.Y));
                max = Vector2.Max(max, new Vector2(at.X, at.Y));
            }
        }
        return RectF.FromMinMax(min, max);
    }
}
