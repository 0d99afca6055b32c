using Tavlo.Engine.Graphics;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Scenes;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>The two transition covers: full-screen black overlays above every other surface, holding an alpha group and a <see cref="SceneReplaceView"/>.</summary>
public static class SceneReplaceViewTemplates
{
    /// <summary>Above popups (and the fade layer at 100), so that nothing shows through a closed cover.</summary>
    public const int COVER_SORTING_ORDER = 1000;

    public static void register(GameEngine engine)
    {
        engine.Templates.Register(SceneUtils.REPLACE_SCENE_FX, new Template(SceneUtils.REPLACE_SCENE_FX, (scene, parent) => buildCover(scene, parent, "ReplaceSceneFx")));
        engine.Templates.Register(SceneUtils.REPLACE_SCENE_FX_OLD, new Template(SceneUtils.REPLACE_SCENE_FX_OLD, (scene, parent) => buildCover(scene, parent, "ReplaceSceneFxOld")));
    }

    private static GameObject buildCover(Scene scene, Transform? parent, string name)
    {
        var cover = scene.CreateObject(name, parent, new RectTransform());
        cover.AddComponent(new Canvas { RenderMode = CanvasRenderMode.ScreenSpaceOverlay, SortingOrder = COVER_SORTING_ORDER });
        cover.AddComponent(new CanvasGroup());
        // The cover also swallows presses, so that nothing is tapped twice while the scene changes.
        cover.AddComponent(new Image { Color = Color.Black, RaycastTarget = true });
        cover.AddComponent(new SceneReplaceView());
        return cover;
    }
}
