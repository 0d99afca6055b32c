using Tavlo.Engine.Objects;
using Tavlo.Engine.Rendering;

namespace Tavlo.Game;

/// <summary>
/// The Master's cut-in beside the card: one of three variants for a female Master, one of three
/// others for everyone else, the picture and its background always of the same variant. Its
/// animation calls the whoosh ("gm7").
/// </summary>
public class CutInAnim : Behaviour, IAnimationEventHandler
{
    public const int VARIANTS_PER_GROUP = 3;

    public MeshRenderer? m_CutInCHMesh;
    public List<MeshRenderer> m_CutInBGMeshes = [];
    /// <summary>0–2 are the female Master's variants, 3–5 the others.</summary>
    public Material[] m_CHMaterials = [];
    public Material[] m_BGMaterials = [];

    /// <summary>The variant shown, −1 before the cut-in started.</summary>
    public int m_Variant = -1;

    protected override void Start()
    {
        bool female = PlayerModel.getInstance()?.getGender() == PlayerModel.Gender.FEMALE;
        m_Variant = Engine.Random.Range(0, VARIANTS_PER_GROUP) + (female ? 0 : VARIANTS_PER_GROUP);
        if (m_CutInCHMesh is not null && m_Variant < m_CHMaterials.Length)
            m_CutInCHMesh.Material = m_CHMaterials[m_Variant];
        if (m_Variant < m_BGMaterials.Length)
        {
            foreach (var background in m_CutInBGMeshes)
                background.Material = m_BGMaterials[m_Variant];
        }
    }

    public void playSoundCutIn() => AudioManager.playEffect("gm7", 1);

    public void OnAnimationEvent(string functionName)
    {
        if (functionName == nameof(playSoundCutIn))
            playSoundCutIn();
    }
}
