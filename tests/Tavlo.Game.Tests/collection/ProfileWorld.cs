using Tavlo.Engine.Objects;
using Tavlo.Engine.Platform;
using Tavlo.Engine.UI;

namespace Tavlo.Game.Tests;

/// <summary>
/// The real "MasterProfile" scene on a headless engine with the built content, for a Master past the
/// tutorial (started through the models, so the scene guard lets it be), and a share plug-in that
/// records its calls.
/// </summary>
public sealed class ProfileWorld : IDisposable
{
    public ProfileWorld(PlayerModel.Gender gender = PlayerModel.Gender.FEMALE, string name = "リリア", int owned = 40, int favorite = 12, bool withPlugin = true)
    {
        World = new GameWorld(plainScenes: true);
        BuiltResources.use(World);
        CommonData.IsEndTutorial = true;
        AppModel.getInstance()!.init();
        var catalogue = ServantModel.getInstance()!;
        catalogue.init();
        // Catalogue ids only: the record's loader drops any other.
        var ordinary = catalogue.getListServantId().Except(catalogue.getSecretServant()).Order();
        var info = new PlayerModel.PlayerInfo
        {
            gender = gender,
            player_name = name,
            favoriteID = favorite,
            list_servant_get = [.. ordinary.Take(owned).Select(id => new PlayerModel.MyServantInfo { id = id })],
        };
        Assert.True(DataUtils.saveDataAES(World.Host.Folders.PersistentData + "/playerdata.dat", info));
        PlayerModel.getInstance()!.init();
        Plugin.Bridge = NativeBridge.Of(World.Engine);
        if (withPlugin)
            NativeBridge.Of(World.Engine).Register(SNSModule.CLASS_NAME, () => Plugin);
    }

    public GameWorld World { get; }

    public RecordingSharePlugin Plugin { get; } = new();

    public MasterProfileScene Scene => World.Engine.Scenes.FindObjectOfType<MasterProfileScene>()!;

    public MasterProfileView View => World.Engine.Scenes.FindObjectOfType<MasterProfileView>()!;

    public string ScreenshotPath => World.Host.Folders.PersistentData + "/screenshot/screenshot.png";

    public void Open()
    {
        World.Open(SceneName.MASTER_PROFILE);
        World.Host.Step();
    }

    public OTButton Button(string name) => World.Engine.Scenes.FindObjectsOfType<OTButton>(includeInactive: true).Single(b => b.GameObject.Name == name);

    public ShareNotice Notice => Scene.m_ShareNotice!;

    /// <summary>Quick clicks at the centre of <paramref name="target"/>, all before the next frame.</summary>
    public void Tap(Component target, int times = 1)
    {
        var centre = ((RectTransform)target.Transform).ScreenRect.Center;
        for (int i = 0; i < times; i++)
            World.Host.InputDevice.Click(centre);
        World.Host.Step(2);
    }

    /// <summary>Steps until the share task has ended (at most ten seconds of frames).</summary>
    public void WaitForShare()
    {
        World.Host.Step();
        World.Host.StepUntilBackground(() => !Scene.m_IsSharing);
        World.Host.Step(2);
    }

    public void Dispose() => World.Dispose();
}
