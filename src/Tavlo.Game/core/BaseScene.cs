using Tavlo.Engine.Objects;

namespace Tavlo.Game;

/// <summary>
/// A scene controller that sends the game through loading when the scene was opened without the
/// title or loading scene having run (a restarted process); loading comes back here afterwards.
/// </summary>
public class BaseScene : Behaviour
{
    protected override void Awake()
    {
        if (AppModel.getInstance() is { IsOK: false } && Engine.Scenes.ActiveScene.Name != SceneName.LOADING)
        {
            // Without the title no event-ending controller has read the flags, and loading would
            // repair the record as if the tutorial were still running: it would lose its servants.
            CommonData.IsEndTutorial = Engine.Preferences.GetInt(CommonData.KEY_END_TUTORIAL, 0) != 0;
            CommonData.IsAgreeTerm = Engine.Preferences.GetInt(CommonData.KEY_TERM, 0) != 0;
            LoadingScene.sNextScene = Engine.Scenes.ActiveScene.Name;
            SceneUtils.loadSceneOld(SceneName.LOADING, 0, null);
        }
    }
}
