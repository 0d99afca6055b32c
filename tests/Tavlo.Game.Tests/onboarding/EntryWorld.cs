using System.Numerics;
using Tavlo.Engine.Objects;
using Tavlo.Engine.UI;

namespace Tavlo.Game.Tests;

/// <summary>
/// The real Entry scene on a headless engine with the built content: started through the title's
/// models (so the scene guard lets it be), a fresh player record, helpers to find its parts and to
/// tap where nothing else is.
/// </summary>
public sealed class EntryWorld : IDisposable
{
    /// <summary>A point on the page sets clear of every button.</summary>
    public static readonly Vector2 EmptySpot = new(540, 900);

    public EntryWorld(float timeStep = 1f / 60f)
    {
        World = new GameWorld(timeStep);
        BuiltResources.use(World);
        AppModel.getInstance()!.init();
        ServantModel.getInstance()!.init();
        Player.init();
    }

    public GameWorld World { get; }

    public PlayerModel Player => PlayerModel.getInstance()!;

    public EntryScene Scene => EntryScene.s_Instance!;

    public EntryPopup Entry => Scene.m_EntryPopup!;

    public InputField NameField => Entry.m_TbName!;

    public GenderPopup Carousel => Entry.m_GenderPopup!;

    public TutorialView View(PopupFx set) => set.GameObject.GetComponentInChildren<TutorialView>(includeInactive: true)!;

    public void Open()
    {
        World.Open(SceneName.ENTRY);
        World.Host.Step();
    }

    public void Step(int frames = 1) => World.Host.Step(frames);

    public void StepSeconds(float seconds) => World.Host.StepSeconds(seconds);

    public void TapAnywhere() => World.Host.Tap(EmptySpot.X, EmptySpot.Y);

    /// <summary>Taps a button through the event system, at its centre on screen.</summary>
    public void Tap(Component target)
    {
        var centre = ((RectTransform)target.Transform).ScreenRect.Center;
        World.Host.Tap(centre.X, centre.Y);
    }

    public OTButton Button(GameObject under, string name)
        => under.GetComponentsInChildren<OTButton>(includeInactive: true).Single(b => b.GameObject.Name == name);

    /// <summary>Taps through the current page set until its view has shown <paramref name="page"/> in full.</summary>
    public void ShowPage(TutorialView view, int page)
    {
        World.Host.StepUntil(() => !view.m_IsLockScreen);
        while (view.m_CurrentIndex <= page)
        {
            TapAnywhere();
            World.Host.StepUntil(() => !view.m_IsLockScreen);
        }
    }

    /// <summary>The message box on screen, or null.</summary>
    public InfoPopup? MessageBox => World.Engine.Scenes.FindObjectOfType<InfoPopup>();

    public void Dispose() => World.Dispose();
}
