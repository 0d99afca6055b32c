using System.Numerics;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Rendering;

namespace Tavlo.Game.Tests;

/// <summary>
/// The real Map scene on a headless engine with the built content: a returning player (name,
/// gender, a few servants owned, tutorial done), the built resource configuration and the servant
/// archives already stored, and the models started as the title and loading scenes start them.
/// </summary>
public sealed class MapWorld : IDisposable
{
    public MapWorld(float timeStep = 1f / 60f, PlayerModel.Gender gender = PlayerModel.Gender.FEMALE, params int[] owned)
    {
        Loading = new LoadingWorld(timeStep);
        Loading.UseBuiltConfig();
        foreach (string archive in Directory.EnumerateFiles(LoadingWorld.BuiltServer, "servant*.bin"))
            File.Copy(archive, Loading.PersistentPath(Path.GetFileName(archive)));
        Engine.Preferences.SetInt(CommonData.KEY_TERM, 1);
        Engine.Preferences.SetInt(CommonData.KEY_END_TUTORIAL, 1);
        CommonData.IsEndTutorial = true;
        AppModel.getInstance()!.init();
        ServantModel.getInstance()!.init();
        Player.init();
        Player.setName("リン");
        Player.setGender(gender);
        foreach (int id in owned.Length == 0 ? [1, 2, 3] : owned)
            Player.getServant(id, shouldSaveData: false);
        Loading.Store.init();
        Loading.StepUntil(() => Loading.Store.IsOK);
        Loading.Store.setValidate();
        World.Plain(SceneName.BATTLE, _ => { });
    }

    public LoadingWorld Loading { get; }

    public GameWorld World => Loading.World;

    public Tavlo.Engine.Hosting.GameEngine Engine => World.Engine;

    public PlayerModel Player => PlayerModel.getInstance()!;

    public MapScene Scene => MapScene.s_Instance!;

    public ServantsController Spawner => Engine.Scenes.FindObjectOfType<ServantsController>()!;

    public PlayerController Avatar => PlayerController.s_Instance!;

    public CameraZoomCnt Zoom => Engine.Scenes.FindObjectOfType<CameraZoomCnt>()!;

    /// <summary>The live markers (not yet destroyed).</summary>
    public List<ServantObj> Markers => Engine.Scenes.FindObjectsOfType<ServantObj>().Where(m => !m.IsDestroyed).ToList();

    /// <summary>Stores the ending archive and lists it, as loading does in the warning period.</summary>
    public void StoreEnding()
    {
        const string file = "ending_a.bin";
        File.Copy(Path.Combine(LoadingWorld.BuiltServer, file), Loading.PersistentPath(file));
        Loading.Store.getResourceConfig().m_ListPackInfo[LoadingScene.ENDING_KEY] = new ServerDataManager.ResourcePackInfo
        {
            assetbundle = LoadingScene.ENDING_KEY, assetbundle_s = file, localPath = Loading.PersistentPath(file),
        };
    }

    public void Open()
    {
        World.Open(SceneName.MAP);
        World.Host.Step();
    }

    public void Step(int frames = 1) => World.Host.Step(frames);

    public void StepSeconds(float seconds) => World.Host.StepSeconds(seconds);

    /// <summary>Steps until a marker's picture has arrived (archives open in the background).</summary>
    public ServantObj WaitForShownMarker()
    {
        Loading.StepUntil(() => Markers.Any(m => m.m_ServantTexture is not null));
        return Markers.First(m => m.m_ServantTexture is not null);
    }

    /// <summary>Presses the screen over a marker's tap box, through the map camera.</summary>
    public void TapMarker(ServantObj marker)
    {
        var box = marker.GameObject.GetComponentInChildren<RayCollider>()!;
        var camera = SceneRenderer.Of(Engine).OrderedCameras[^1];
        var at = camera.WorldToScreenPoint(box.Transform.TransformPoint(box.Center));
        World.Host.Tap(at.X, at.Y);
    }

    public void Dispose() => Loading.Dispose();
}
