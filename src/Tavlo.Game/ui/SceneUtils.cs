using System.Collections;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Scenes;
using Tavlo.Engine.Tasks;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>
/// Every scene change of the game: a cover fades in over the old scene, the new scene is loaded
/// behind it and the cover fades out. <see cref="loadScene(string, float, Action?)"/> loads in the
/// background with opaque pauses on either side; <see cref="loadSceneOld(string, float, Action?)"/>
/// loads in one step.
/// </summary>
public static class SceneUtils
{
    public const string REPLACE_SCENE_FX = "_Common/ReplaceSceneFx";
    public const string REPLACE_SCENE_FX_OLD = "_Common/ReplaceSceneFxOld";

    /// <summary>The scene that was active when the latest covered transition started.</summary>
    public static string LastSceneName = "";

    private static Template? s_ReplaceScenePrefab;
    private static Template? s_ReplaceScenePrefabOld;

    static SceneUtils() => GameRuntime.RegisterReset(() =>
    {
        LastSceneName = "";
        s_ReplaceScenePrefab = null;
        s_ReplaceScenePrefabOld = null;
    });

    /// <summary>A black current-style transition that also restarts the memory-release timer and the event controller's time-out.</summary>
    public static void loadScene(string sceneName, float duration, Action? callback)
    {
        resetTimers();
        loadScene(sceneName, Color.Black, duration, callback);
    }

    /// <summary>The same, its cover in <paramref name="cover"/> instead of black: for a hand-off that should not read as a blank screen.</summary>
    public static void loadScene(string sceneName, float duration, Action? callback, Color cover)
    {
        resetTimers();
        loadScene(sceneName, cover, duration, callback);
    }

    /// <summary>
    /// The current-style transition, its cover tinted with the red, green and blue of <paramref name="color"/>.
    /// A duration of 0 switches at once, without a cover and without the callback.
    /// </summary>
    public static void loadScene(string sceneName, Color color, float duration, Action? callback) =>
        startTransition(sceneName, color, duration, callback, oldStyle: false);

    /// <summary>A black older-style transition that also restarts the memory-release timer and the event controller's time-out.</summary>
    public static void loadSceneOld(string sceneName, float duration, Action? callback)
    {
        resetTimers();
        loadSceneOld(sceneName, Color.Black, duration, callback);
    }

    /// <summary>The older-style transition, its cover tinted like the current style's: half the duration fading in, a one-step load, half fading out.</summary>
    public static void loadSceneOld(string sceneName, Color color, float duration, Action? callback) =>
        startTransition(sceneName, color, duration, callback, oldStyle: true);

    /// <summary>
    /// A task that moves the group's opacity towards <paramref name="to"/> at 1/<paramref name="duration"/>
    /// per second of game time, one step at the end of every frame, starting from the group's current
    /// opacity (<paramref name="from"/> only sets the direction). The opacity stays within 0–1.
    /// </summary>
    public static IEnumerator fadeImage(CanvasGroup image, float duration, float from, float to)
    {
        float rate = to > from ? 1f / duration : -1f / duration;
        var time = image.Engine.Time;
        while ((image.Alpha - to) * rate < 0)
        {
            yield return Wait.EndOfFrame;
            image.Alpha = Math.Clamp(image.Alpha + rate * time.DeltaTime, 0f, 1f);
        }
    }

    // The scene takes taps from here on: the cover swallowed them until now, and shows no sign of going on a scene that moves.
    private static void logShown(string sceneName) => GameRuntime.Log.Info($"Scene \"{sceneName}\" shown");

    private static void resetTimers()
    {
        ServerDataManager.s_TimeRefreshMemory = 0;
        GameRuntime.Engine?.Scenes.FindObjectOfType<IEventTimeOut>()?.resetTimeOut();
    }

    private static void startTransition(string sceneName, Color color, float duration, Action? callback, bool oldStyle)
    {
        var engine = GameRuntime.RunningEngine;
        if (duration < float.Epsilon)
        {
            engine.Scenes.Load(sceneName);
            return;
        }
        LastSceneName = engine.Scenes.ActiveScene.Name;
        var cover = oldStyle
            ? makeCover(engine, ref s_ReplaceScenePrefabOld, REPLACE_SCENE_FX_OLD, color)
            : makeCover(engine, ref s_ReplaceScenePrefab, REPLACE_SCENE_FX, color);
        if (cover is null)
        {
            loadWithoutCover(engine, sceneName, callback);
            return;
        }
        var (view, group) = cover.Value;
        view.StartTask(oldStyle
            ? replaceSceneOld(engine, view, group, sceneName, duration, callback)
            : replaceScene(engine, view, group, sceneName, duration * 2, callback));
    }

    private static (SceneReplaceView view, CanvasGroup group)? makeCover(GameEngine engine, ref Template? cached, string path, Color color)
    {
        cached ??= engine.Templates.Find(path);
        if (cached is null)
        {
            GameRuntime.Log.Error("Transition cover not found: " + path);
            return null;
        }
        var cover = engine.Instantiate(cached);
        cover.DontDestroyOnLoad();
        var view = cover.GetComponent<SceneReplaceView>();
        var group = cover.GetComponent<CanvasGroup>();
        if (view is null || group is null)
        {
            GameRuntime.Log.Error("Transition cover " + path + " lacks its SceneReplaceView or alpha group");
            cover.Destroy();
            return null;
        }
        group.Alpha = 0;
        // A white flash into the card reveal reads as one; the short forms pass the template's black.
        foreach (var image in cover.GetComponentsInChildren<Image>(includeInactive: true))
            image.Color = color.WithAlpha(image.Color.A);
        return (view, group);
    }

    private static void loadWithoutCover(GameEngine engine, string sceneName, Action? callback)
    {
        engine.Scenes.Load(sceneName);
        if (callback is not null)
            engine.Scenes.SceneLoaded += runOnce;

        void runOnce(Scene scene)
        {
            engine.Scenes.SceneLoaded -= runOnce;
            callback();
        }
    }

    private static IEnumerator replaceScene(GameEngine engine, SceneReplaceView view, CanvasGroup cover, string sceneName, float time, Action? callback)
    {
        float phase = time / 4;
        yield return fadeImage(cover, phase, 0, 1);
        yield return Wait.Seconds(phase);
        var load = engine.Scenes.LoadAsync(sceneName);
        yield return Wait.Until(() => load.IsDone);
        yield return Wait.Seconds(phase);
        yield return fadeImage(cover, phase, 1, 0);
        view.GameObject.Destroy();
        logShown(sceneName);
        callback?.Invoke();
    }

    private static IEnumerator replaceSceneOld(GameEngine engine, SceneReplaceView view, CanvasGroup cover, string sceneName, float duration, Action? callback)
    {
        yield return fadeImage(cover, duration / 2, 0, 1);
        engine.Scenes.Load(sceneName);
        yield return Wait.Seconds(0);
        yield return fadeImage(cover, duration / 2, 1, 0);
        view.GameObject.Destroy();
        logShown(sceneName);
        callback?.Invoke();
    }
}
