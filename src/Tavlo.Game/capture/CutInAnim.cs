using System.Collections;
using System.Numerics;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Rendering;
using Tavlo.Engine.Tasks;
using Tavlo.Engine.Tweens;

namespace Tavlo.Game;

/// <summary>
/// The Master's cut-in beside the card: one of three variants for a female Master, one of three
/// others for everyone else, the picture and its background always of the same variant. It sweeps
/// in with a whoosh ("gm7"), holds, and sweeps out.
/// </summary>
public class CutInAnim : Behaviour
{
    public const int VARIANTS_PER_GROUP = 3;
    public const float SWEEP_IN = 0.35f;
    public const float HOLD = 1.8f;
    public const float SWEEP_OUT = 0.35f;
    public const float SWEEP_DISTANCE = 12f;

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
        StartTask(play());
    }

    public void playSoundCutIn() => AudioManager.playEffect("gm7", 1);

    private IEnumerator play()
    {
        var rest = Transform.LocalPosition;
        Transform.LocalPosition = rest + new Vector3(SWEEP_DISTANCE, 0, 0);
        playSoundCutIn();
        Transform.MoveLocalTo(rest, SWEEP_IN).WithEase(Ease.OutCubic);
        yield return Wait.Seconds(SWEEP_IN + HOLD);
        Transform.MoveLocalTo(rest - new Vector3(SWEEP_DISTANCE, 0, 0), SWEEP_OUT).WithEase(Ease.InCubic);
    }
}
