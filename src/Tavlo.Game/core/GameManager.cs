using Tavlo.Engine.Objects;

namespace Tavlo.Game;

/// <summary>
/// The one manager that outlives scene changes and applies the wanted time scale. Every scene may
/// carry one; a copy met after the first destroys itself.
/// </summary>
public class GameManager : Behaviour
{
    private static GameManager? sInstance;

    /// <summary>The wanted time scale of the engine.</summary>
    public float mScaleTime = 1;
    /// <summary>The time scale last applied.</summary>
    public float mScaleTimeCached = 1;

    static GameManager() => GameRuntime.RegisterReset(() => sInstance = null);

    public static GameManager? getInstance() => sInstance;

    public void Exit() => Engine.Quit();

    protected override void Awake()
    {
        if (sInstance is { IsDestroyed: false } && sInstance != this)
        {
            GameObject.Destroy();
            return;
        }
        sInstance = this;
        GameObject.DontDestroyOnLoad();
    }

    protected override void Update()
    {
        if (mScaleTime != mScaleTimeCached)
        {
            mScaleTimeCached = mScaleTime;
            Engine.Time.TimeScale = mScaleTime;
        }
    }
}
