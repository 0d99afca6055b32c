using System.Collections;
using System.Numerics;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Rendering;
using Tavlo.Engine.Tasks;
using Tavlo.Engine.Tweens;

namespace Tavlo.Game;

/// <summary>
/// The servant's card: it turns in from edge-on, swells and settles with three sparkles ("su5",
/// "su6", "su7") at its key frames, and when its animation ends the servant list opens.
/// </summary>
public class CardAnim : Behaviour
{
    public const string CARD_TEXTURE = "_Texture";
    public const float TURN_IN = 0.7f;
    public const float SOUND2_AT = 1.1f;
    public const float SOUND3_AT = 2.0f;
    public const float ANIMATION_LENGTH = 4.2f;
    public const float LIST_FADE = 0.5f;

    public MeshRenderer? m_CardMesh;

    private bool m_Ended;

    protected override void Start()
    {
        var card = ServantModel.getInstance()?.getServantCardSprite(CommonData.s_ServantIdTaking);
        if (card is not null && m_CardMesh?.Material is { } material)
            material.SetTexture(CARD_TEXTURE, card.Texture);
        FadeLayer.HideFade(0, false);
        StartTask(play());
    }

    public void playSound1() => AudioManager.playEffect("su5", 1);

    public void playSound2() => AudioManager.playEffect("su6", 1);

    public void playSound3() => AudioManager.playEffect("su7", 1);

    /// <summary>The animation's last frame: on to the servant list.</summary>
    public void endAnimation()
    {
        if (m_Ended)
            return;
        m_Ended = true;
        SceneUtils.loadScene(SceneName.LIST_SERVANT, LIST_FADE, null);
    }

    private IEnumerator play()
    {
        var scale = Transform.LocalScale;
        Transform.LocalScale = scale * 0.35f;
        Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        playSound1();
        Transform.ScaleTo(scale, TURN_IN).WithEase(Ease.OutBack);
        Transform.RotateLocalTo(Vector3.Zero, TURN_IN).WithEase(Ease.OutCubic);
        yield return Wait.Seconds(SOUND2_AT);
        playSound2();
        Transform.ScaleTo(scale * 1.08f, 0.25f).WithEase(Ease.OutCubic).OnComplete(() => Transform.ScaleTo(scale, 0.35f).WithEase(Ease.InOutCubic));
        yield return Wait.Seconds(SOUND3_AT - SOUND2_AT);
        playSound3();
        yield return Wait.Seconds(ANIMATION_LENGTH - SOUND3_AT);
        endAnimation();
    }
}
