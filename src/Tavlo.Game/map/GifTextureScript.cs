/*
 * Plays a looping picture sequence by swapping a material's main texture. Update picks the set,
 * advances the timer and shows the frame; ChangeToWaiting and ChangeToWalking restart the sequence
 * at frame 0 and show it at once. Stopping freezes the timer but keeps the current frame on
 * display.
 */
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Rendering;

namespace Tavlo.Game;

/// <summary>
/// The avatar's frame animation: the female or the male set of frames, waiting or walking, one
/// frame every <see cref="changeFrameSecond"/> seconds, shown as the main texture of its renderer.
/// </summary>
public class GifTextureScript : Behaviour
{
    public Texture[] waiting1 = [];
    public Texture[] walking1 = [];
    public Texture[] waiting2 = [];
    public Texture[] walking2 = [];
    public float changeFrameSecond = 0.15f;
    public bool 男性;
    public float dTime;
    public int frameNum;
    public bool nowWaiting = true;
    public Texture[] waiting = [];
    public Texture[] walking = [];
    public bool m_IsStop;
    /// <summary>The avatar's picture; this object's renderer when unset.</summary>
    public MeshRenderer? m_Renderer;

    public bool IsStop
    {
        get => m_IsStop;
        set => m_IsStop = value;
    }

    public bool isNowWaiting() => nowWaiting;

    protected override void Start()
    {
        m_Renderer ??= GetComponent<MeshRenderer>();
        dTime = 0;
        frameNum = 0;
        nowWaiting = true;
        chooseSet();
        showFrame();
    }

    protected override void Update()
    {
        // The set is chosen again each frame, so a change of 男性 shows without a call to either
        // Change method.
        chooseSet();
        if (!m_IsStop)
            dTime += Engine.Time.DeltaTime;
        if (dTime > changeFrameSecond)
        {
            // The surplus is dropped, so a frame lasts whole updates: at 60 updates a second a
            // 0.14 limit is passed after nine, or 0.15 seconds.
            dTime = 0;
            frameNum += 1;
            if (frameNum >= current.Length)
                frameNum = 0;
        }
        showFrame();
    }

    public void ChangeToWaiting() => change(waitingFrames: true);

    public void ChangeToWalking() => change(waitingFrames: false);

    private Texture[] current => nowWaiting ? waiting : walking;

    private void change(bool waitingFrames)
    {
        nowWaiting = waitingFrames;
        dTime = 0;
        frameNum = 0;
        chooseSet();
        showFrame();
    }

    private void chooseSet()
    {
        waiting = 男性 ? waiting2 : waiting1;
        walking = 男性 ? walking2 : walking1;
    }

    private void showFrame()
    {
        // The bounds check covers an empty set, and a switch to a shorter one: the last texture
        // then stays until frameNum wraps.
        if (m_Renderer?.Material is { } material && frameNum < current.Length)
            material.MainTexture = current[frameNum];
    }
}
