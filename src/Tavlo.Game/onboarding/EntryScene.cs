using System.Collections;
using Tavlo.Engine.Audio;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Tasks;
using Tavlo.Engine.Video;

namespace Tavlo.Game;

/// <summary>
/// The Entry scene: the first page set, the name and gender entry, the second page set, the
/// opening movie and the third page set with the practice capture; its end stores that the
/// tutorial is over and goes to the map. Coming back from the capture it opens the third set.
/// </summary>
public class EntryScene : BaseScene
{
    public const string BACKGROUND_MUSIC = "BGM2";
    public const float SCENE_CHANGE_DURATION = 0.5f;

    /// <summary>The live entry scene, from its creation on.</summary>
    public static EntryScene? s_Instance;

    public PopupFx? m_TutorialPopup_1;
    public PopupFx? m_TutorialPopup_1_2;
    public PopupFx? m_TutorialPopup_2;
    public EntryPopup? m_EntryPopup;
    /// <summary>The opening movie, with its own sound source on the same object; inactive until the movie starts.</summary>
    public VideoPlayer? m_MediaPlayer;
    /// <summary>Shown behind the movie, and left shown after it.</summary>
    public GameObject? m_VideoOverlay;

    static EntryScene() => GameRuntime.RegisterReset(() => s_Instance = null);

    protected override void Awake()
    {
        base.Awake();
        s_Instance = this;
        if (CommonData.LastTutorialIndex < 0)
            return;
        // Back from the practice capture: the third page set goes on after the capture page.
        m_TutorialPopup_1?.GameObject.SetActive(false);
        m_TutorialPopup_1_2?.GameObject.SetActive(false);
        m_EntryPopup?.GameObject.SetActive(false);
        m_MediaPlayer?.GameObject.SetActive(false);
        m_VideoOverlay?.SetActive(false);
        m_TutorialPopup_2?.showPopup();
    }

    protected override void OnEnable() => AudioManager.playBackgroundMusic(BACKGROUND_MUSIC, true, true);

    protected override void OnDestroy()
    {
        if (s_Instance == this)
            s_Instance = null;
    }

    public void confirmGenderAndName()
    {
        if (PlayerModel.getInstance() is { IsOK: true })
            m_TutorialPopup_1_2?.showPopup();
    }

    /// <summary>The end of the second page set: the opening movie, then the third page set.</summary>
    public void endTutorial_1_2()
    {
        if (PlayerModel.getInstance() is not { IsOK: true })
            return;
        m_VideoOverlay?.SetActive(true);
        if (m_MediaPlayer is null)
        {
            endMovie();
            return;
        }
        m_MediaPlayer.PrepareCompleted += onMoviePrepared;
        m_MediaPlayer.ErrorReceived += onMovieError;
        StartTask(waitForMovie(m_MediaPlayer));
        m_MediaPlayer.GameObject.SetActive(true);
    }

    /// <summary>The end of the third page set: the tutorial is over.</summary>
    public void nextScene()
    {
        Engine.Preferences.SetInt(CommonData.KEY_END_TUTORIAL, 1);
        Engine.Preferences.Save();
        CommonData.LastTutorialIndex = -1;
        CommonData.IsEndTutorial = true;
        SceneUtils.loadScene(SceneName.MAP, SCENE_CHANGE_DURATION, null);
    }

    // The movie has its own music; the scene's piece waits and is resumed after the movie.
    private void onMoviePrepared(VideoPlayer player)
    {
        AudioManager.pauseBackgroundMusic();
        player.GetComponent<AudioSource>()?.Play();
    }

    private void onMovieError(VideoPlayer player, string error)
    {
        GameRuntime.Log.Warning("Opening movie skipped: " + error);
        endMovie();
    }

    private IEnumerator waitForMovie(VideoPlayer player)
    {
        yield return Wait.Until(() => player.IsPlaying);
        yield return Wait.While(() => player.IsPlaying);
        endMovie();
    }

    private void endMovie()
    {
        m_TutorialPopup_2?.showPopup();
        m_MediaPlayer?.GameObject.SetActive(false);
        AudioManager.resumeBackgroundMusic();
    }
}
