using Tavlo.Engine.Graphics;
using Tavlo.Engine.Objects;
using Tavlo.Engine.UI;
using Color = Tavlo.Engine.Graphics.Color;

namespace Tavlo.Game;

/// <summary>
/// The secret row at the top of the list: a locked picture until the count unlocks a secret, then a
/// glowing one whose tap claims the servant through the card scene, then the servant's own icon.
/// </summary>
public class ServantCellSecret : Behaviour
{
    public const float CLAIM_FADE_DURATION = 0.5f;

    /// <summary>One button per secret servant, in layout order.</summary>
    public List<OTButton> m_Buttons = [];
    public Sprite? m_SpriteLock;
    public Sprite? m_SpriteUnlock;
    /// <summary>The secret ids in button order.</summary>
    public List<int> m_ListServantID = [];

    private bool m_IsClaiming;

    protected override void Start()
    {
        m_ListServantID = ServantModel.getInstance()!.getSecretServant();
        updateData();
    }

    public void updateData()
    {
        if (m_ListServantID.Count == 0)
            m_ListServantID = ServantModel.getInstance()!.getSecretServant();
        var unlocked = PlayerModel.getInstance()!.getListUnlockSecretIDs();
        for (int i = 0; i < m_Buttons.Count && i < m_ListServantID.Count; i++)
        {
            var button = m_Buttons[i];
            int id = m_ListServantID[i];
            int index = i;
            var picture = button.GetComponent<Image>();
            button.OnClick.RemoveAllListeners();
            if (unlocked.Contains(id))
            {
                if (picture is not null)
                    picture.Sprite = m_SpriteUnlock;
                showDecorations(button, true);
                button.Interactable = true;
                button.OnClick.AddListener(() => claim(id));
                continue;
            }
            showDecorations(button, false);
            if (PlayerModel.getInstance()!.isServantGot(id))
            {
                button.Interactable = true;
                if (picture is not null && ServantModel.getInstance()!.getServantIconSprite(id) is { } icon)
                    picture.Sprite = icon;
                foreach (var text in button.GameObject.GetComponentsInChildren<Text>(includeInactive: true))
                    text.GameObject.SetActive(false);
                button.OnClick.AddListener(() => onSelectServant(index));
            }
            else
            {
                button.Interactable = false;
                if (picture is not null)
                    picture.Sprite = m_SpriteLock;
            }
        }
    }

    public void onSelectServant(int index) => ListServantScene.Instance?.showDetailAt(m_ListServantID, index);

    private void claim(int id)
    {
        // A second tap while the white fade runs would start a second transition.
        if (m_IsClaiming)
            return;
        m_IsClaiming = true;
        var player = PlayerModel.getInstance()!;
        player.getServant(id, true);
        player.achieveSecretID(id);
        CommonData.s_ServantIdTaking = id;
        // The card confirms the claim, so it waits until the servant and the emptied secret list are on disk.
        SaveErrorPopup.whenSaved(this, () => SceneUtils.loadScene(SceneName.GET_CARD, Color.White, CLAIM_FADE_DURATION, null));
    }

    /// <summary>Shows or hides the pictures inside the button other than its own, and turns its outline effects on or off.</summary>
    private static void showDecorations(OTButton button, bool shown)
    {
        foreach (var image in button.GameObject.GetComponentsInChildren<Image>(includeInactive: true))
        {
            if (image.GameObject != button.GameObject)
                image.GameObject.SetActive(shown);
        }
        foreach (var outline in button.GameObject.GetComponentsInChildren<Outline>(includeInactive: true))
            outline.Enabled = shown;
    }
}
