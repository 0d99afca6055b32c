using Tavlo.Engine.Assets;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Scenes;

namespace Tavlo.Game;

/// <summary>
/// Wires the game into an engine: the game's link to it, a builder for every scene name and the
/// templates that the game copies at run time. The desktop program and the tests call
/// <see cref="register"/> once per engine, then load <see cref="FIRST_SCENE"/> (or any scene).
/// Tests put the game's process-wide values back with <see cref="GameRuntime.ResetProcessState"/>.
/// </summary>
public static class GameSetup
{
    /// <summary>The scene a run starts with: the title.</summary>
    public const string FIRST_SCENE = SceneName.START;

    /// <summary>The builder of each scene; a scene whose screen is not made yet shows its placeholder.</summary>
    public static IReadOnlyDictionary<string, Action<Scene>> SCENE_BUILDERS { get; } = new Dictionary<string, Action<Scene>>(StringComparer.Ordinal)
    {
        [SceneName.LOADING] = LoadingSceneLayout.build,
        [SceneName.SPLASH] = PlaceholderSceneLayout.build,
        [SceneName.START] = StartSceneLayout.build,
        [SceneName.HOME] = PlaceholderSceneLayout.build,
        [SceneName.TUTORIAL] = PlaceholderSceneLayout.build,
        [SceneName.GAME_PLAY] = PlaceholderSceneLayout.build,
        [SceneName.ENTRY] = EntrySceneLayout.build,
        [SceneName.MAP] = MapSceneLayout.build,
        [SceneName.MASTER_PROFILE] = MasterProfileSceneLayout.build,
        [SceneName.LIST_SERVANT] = ListServantSceneLayout.build,
        [SceneName.AR] = ARCameraSceneLayout.build,
        [SceneName.GET_CARD] = GetCardSceneLayout.build,
        [SceneName.BATTLE] = CaptureSceneLayout.build,
    };

    /// <summary>Makes <paramref name="engine"/> the game's engine and registers the scenes and templates with it.</summary>
    public static void register(GameEngine engine)
    {
        GameRuntime.Engine = engine;
        foreach (var (name, builder) in SCENE_BUILDERS)
            engine.Scenes.Register(name, builder);
        SceneReplaceViewTemplates.register(engine);
        GameUISetup.register(engine);
        AssetService.Of(engine).RegisterComponent(CorinHop.TEMPLATE_TYPE, CorinHop.fromTemplate);
    }
}
