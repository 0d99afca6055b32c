using System.Numerics;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Rendering;

namespace Tavlo.Game;

// The scene's own name for the flash behaviour is all lower case.
#pragma warning disable CS8981
/// <summary>The flash where a stone struck: half size until the last four hits before the capture, then full size; gone after 0.1 s.</summary>
public class hit : Behaviour
#pragma warning restore CS8981
{
    public const float LIFETIME = 0.1f;

    public Texture? m_TexYellow;
    public MeshRenderer? m_MeshRender;
    public HitCounter? m_HitCounter;
    public float[] scaleFactor = [1.0f, 0.5f, 0.325f];

    protected override void Start()
    {
        m_MeshRender = GetComponent<MeshRenderer>();
        m_HitCounter ??= Engine.Scenes.FindObjectOfType<HitCounter>();
        bool early = m_HitCounter is not null && m_HitCounter.Count < m_HitCounter.HitThreshold - 3;
        Transform.LocalScale = new Vector3(early ? scaleFactor[1] : scaleFactor[0]);
        if (m_MeshRender?.Material is { } material)
            material.MainTexture = m_TexYellow;
        StartTask(BaseUtils.RunAction(LIFETIME, GameObject.Destroy));
    }
}
