using Tavlo.Engine.Objects;
using Tavlo.Engine.Platform;
using Tavlo.Engine.UI;

namespace Tavlo.Game.Tests;

/// <summary>
/// The real servant list on a headless engine over the built content: the archive store reads the
/// built configuration, servant archives are put where the loading scene would have downloaded them,
/// and a returning player (tutorial done) owns the servants a test gives.
/// </summary>
public sealed class CollectionWorld : IDisposable
{
    public CollectionWorld()
    {
        World = new GameWorld();
        GameRuntime.Folders = new AppFolders(World.Host.Folders.PersistentData, Path.Combine(LoadingWorld.Built, "StreamingAssets"), Path.Combine(LoadingWorld.Built, "Resources"));
        Store.init();
        World.Host.StepUntilBackground(() => Store.IsOK || Store.IsFail);
        Assert.True(Store.IsOK, "The built resource configuration did not load.");
        Store.setValidate();
        CommonData.IsEndTutorial = true;
        AppModel.getInstance()!.init();
        Servants.init();
        Player.init();
    }

    public GameWorld World { get; }

    public ServerDataManager Store => ServerDataManager.getInstance()!;

    public ServantModel Servants => ServantModel.getInstance()!;

    public PlayerModel Player => PlayerModel.getInstance()!;

    public ListServantScene Scene => ListServantScene.Instance!;

    public PopupDetail Detail => Scene.m_PopupDetail!;

    public PopupLevelUp LevelUp => Scene.m_LevelUp!;

    public PopupFx Unlock => Scene.m_PopupUnlockSecret!;

    /// <summary>The catalogue's ordinary ids, in list order.</summary>
    public List<int> Ordinary => Servants.getListServantId().FindAll(id => !Servants.getSecretServant().Contains(id));

    /// <summary>Gives the Master a name, a gender and <paramref name="ids"/>, then forgets the level-up and unlock flags that raised.</summary>
    public void Own(IEnumerable<int> ids, PlayerModel.Gender gender = PlayerModel.Gender.MALE)
    {
        Player.setName("テスト");
        Player.setGender(gender);
        foreach (int id in ids)
            Player.getServant(id, true);
        Player.resetLevelUp();
    }

    /// <summary>Puts servant <paramref name="id"/>'s archive where the loading scene keeps downloads.</summary>
    public void Download(int id)
    {
        var pack = Store.getResourceConfig().m_ListPackInfo["servant" + id];
        File.Copy(Path.Combine(LoadingWorld.BuiltServer, pack.assetbundle_s), pack.localPath, overwrite: true);
    }

    /// <summary>Opens the list as if arriving from <paramref name="from"/>, and steps its first frames.</summary>
    public void Open(string from)
    {
        SceneUtils.LastSceneName = from;
        World.Open(SceneName.LIST_SERVANT);
        World.Host.Step(2);
    }

    /// <summary>The ordinary rows, in order (the template is gone once the list is built).</summary>
    public List<ServantCell> Rows
        => Scene.m_Content!.GameObject.GetComponentsInChildren<ServantCell>().FindAll(row => !row.IsDestroyed && row.GameObject.ActiveSelf);

    public void Tap(Component target)
    {
        var centre = ((RectTransform)target.Transform).ScreenRect.Center;
        World.Host.Tap(centre.X, centre.Y);
    }

    /// <summary>Whether <paramref name="row"/> lies wholly inside the list's view as it is scrolled now.</summary>
    public bool WhollyInView(Component row)
    {
        var view = ((RectTransform)Scene.m_ScrollRect!.Transform).ScreenRect;
        var cell = ((RectTransform)row.Transform).ScreenRect;
        return cell.Y >= view.Y - 0.5f && cell.YMax <= view.YMax + 0.5f;
    }

    public static bool Shown(Component popup) => popup.GameObject.ActiveSelf;

    public void Dispose() => World.Dispose();
}
