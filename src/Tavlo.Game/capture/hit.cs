using System.Collections;
using System.Numerics;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Rendering;
using Tavlo.Engine.Tasks;

namespace Tavlo.Game;

// The scene's own name for the flash behaviour is all lower case.
#pragma warning disable CS8981
/// <summary>
/// The flash where a stone struck: half size until the last four hits before the capture, then full
/// size; gone after 0.1 s, back to its <see cref="HitEffects"/> when it has one.
/// </summary>
public class hit : Behaviour
#pragma warning restore CS8981
{
    public const float LIFETIME = 0.1f;

    public Texture? m_TexYellow;
    public MeshRenderer? m_MeshRender;
    public HitCounter? m_HitCounter;
    public HitEffects? m_Effects;
    public float[] scaleFactor = [1.0f, 0.5f, 0.325f];

    // Each showing is set up in its first update, where a new flash's Start runs: the size comes
    // from the count once every hit of the frame has counted.
    private bool m_Armed;

    protected override void OnEnable() => m_Armed = false;

    protected override void Start()
    {
        m_MeshRender = GetComponent<MeshRenderer>();
        m_HitCounter ??= Engine.Scenes.FindObjectOfType<HitCounter>();
    }

    protected override void Update()
    {
        if (m_Armed)
            return;
        m_Armed = true;
        bool early = m_HitCounter is not null && m_HitCounter.Count < m_HitCounter.HitThreshold - 3;
        Transform.LocalScale = new Vector3(early ? scaleFactor[1] : scaleFactor[0]);
        if (m_MeshRender?.Material is { } material)
            material.MainTexture = m_TexYellow;
        StartTask(showing());
    }

    private IEnumerator showing()
    {
        yield return Wait.Seconds(LIFETIME);
        if (m_Effects is null || m_Effects.IsDestroyed)
        {
            GameObject.Destroy();
            yield break;
        }
        // Drawn in this last frame, as a destroyed flash is, then hidden.
        yield return Wait.EndOfFrame;
        m_Effects.release(this);
    }
}
