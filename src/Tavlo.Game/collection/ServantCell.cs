using Tavlo.Engine.Objects;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>One row of the servant list: up to five icons, owned ones tappable, missing ones greyed.</summary>
public class ServantCell : Behaviour
{
    /// <summary>The icon buttons in layout order.</summary>
    public List<OTButton> m_Buttons = [];
    /// <summary>The servant ids shown, in button order.</summary>
    public List<int> m_ListServantID = [];

    protected override void Start()
    {
        for (int i = 0; i < m_Buttons.Count; i++)
        {
            int index = i;
            m_Buttons[i].OnClick.AddListener(() => onSelectServant(index));
        }
    }

    public void updateData(List<int> listServant)
    {
        m_ListServantID = [.. listServant];
        var servants = ServantModel.getInstance()!;
        var player = PlayerModel.getInstance()!;
        for (int i = 0; i < m_Buttons.Count; i++)
        {
            var button = m_Buttons[i];
            if (i >= listServant.Count)
            {
                button.GameObject.SetActive(false);
                continue;
            }
            button.GameObject.SetActive(true);
            int id = listServant[i];
            bool owned = player.isServantGot(id);
            if (button.GetComponent<Image>() is { } picture)
                picture.Sprite = owned ? servants.getServantIconSprite(id) : servants.getServantIconEmptySprite(id);
            button.Interactable = owned;
        }
        // The template's labels only mark the buttons' places.
        foreach (var button in m_Buttons)
        {
            foreach (var text in button.GameObject.GetComponentsInChildren<Text>(includeInactive: true))
                Engine.Destroy(text);
        }
    }

    public void onSelectServant(int index) => ListServantScene.Instance?.showDetailAt(m_ListServantID, index);
}
