using Tavlo.Engine.Objects;
using Tavlo.Engine.Rendering;

namespace Tavlo.Game;

/// <summary>
/// The servant's card. Its animation calls three sparkles ("su5", "su6", "su7") at its key frames,
/// and when it ends the servant list opens.
/// </summary>
public class CardAnim : Behaviour, IAnimationEventHandler
{
    public const string CARD_TEXTURE = "_Texture";
    public const float LIST_FADE = 0.5f;

    public MeshRenderer? m_CardMesh;

    private bool m_Ended;

    protected override void Start()
    {
        var card = ServantModel.getInstance()?.getServantCardSprite(CommonData.s_ServantIdTaking);
        if (card is not null && m_CardMesh?.Material is { } material)
            material.SetTexture(CARD_TEXTURE, card.Texture);
        FadeLayer.HideFade(0, false);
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
        // Through the list's own night rather than black: the pause while the list is built reads as its dusk, not a blank screen.
        SceneUtils.loadScene(SceneName.LIST_SERVANT, LIST_FADE, null, UISprites.NIGHT);
    }

    public void OnAnimationEvent(string functionName)
    {
        switch (functionName)
        {
            case nameof(playSound1):
                playSound1();
                break;
            case nameof(playSound2):
                playSound2();
                break;
            case nameof(playSound3):
                playSound3();
                break;
            case nameof(endAnimation):
                endAnimation();
                break;
        }
    }
}
