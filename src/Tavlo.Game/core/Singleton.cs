using Tavlo.Engine.Objects;

namespace Tavlo.Game;

/// <summary>
/// A process-wide behaviour, created on first request on its own persistent object. Once an
/// instance has been destroyed (only at quit) every request answers null.
/// </summary>
public class Singleton<T> : Behaviour where T : Singleton<T>, new()
{
    private static T? mInstance;
    private static readonly object _lock = new();
    private static bool applicationIsQuitting;

    static Singleton() => GameRuntime.RegisterReset(() =>
    {
        mInstance = null;
        applicationIsQuitting = false;
    });

    /// <summary>The instance if one was made, without making one.</summary>
    public static T? findInstance() => mInstance is { IsDestroyed: false } instance ? instance : null;

    public static T? getInstance()
    {
        if (applicationIsQuitting)
        {
            GameRuntime.Log.Warning("[Singleton] Instance '" + typeof(T).Name + "' already destroyed on application quit. Won't create again - returning null.");
            return null;
        }

        lock (_lock)
        {
            if (mInstance is null)
            {
                var engine = GameRuntime.RunningEngine;
                var found = engine.Scenes.FindObjectsOfType<T>().Where(t => !t.IsDestroyed).ToList();
                mInstance = found.FirstOrDefault();
                if (found.Count > 1)
                {
                    GameRuntime.Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.");
                    return mInstance;
                }

                if (mInstance is null)
                {
                    var singleton = engine.CreateObject("(singleton) " + typeof(T).Name);
                    mInstance = singleton.AddComponent(new T());
                    singleton.DontDestroyOnLoad();
                    GameRuntime.Log.Info("[Singleton] An instance of " + typeof(T).Name + " is needed in the scene, so '" + singleton.Name + "' was created with DontDestroyOnLoad.");
                }
                else
                {
                    GameRuntime.Log.Info("[Singleton] Using instance already created: " + mInstance.GameObject.Name);
                }
            }
            return mInstance;
        }
    }

    protected override void OnDestroy() => applicationIsQuitting = true;
}
