using Tavlo.Engine.Graphics;
using Tavlo.Engine.Objects;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>
/// The Master's name and gender: the name popup checks the name against the allowed characters,
/// then the gender carousel; both are saved as soon as each is confirmed. Text the field refuses
/// (an emoji) or cuts (past the limit) is named on the line under it.
/// </summary>
public class EntryPopup : Behaviour
{
    public const string ERROR_TITLE = "エラー";
    public const string EMPTY_NAME_MESSAGE = "マスター名を入力してください";
    public const string INVALID_NAME_MESSAGE = "絵文字、機種依存文字は使用できません";
    public const int INVALID_NAME_FONT_SIZE = 40;
    public const string REGISTER_FAILED_MESSAGE = "マスターの登録に失敗しました\nもう一度入力してください";
    /// <summary>Characters a Master name may have at most.</summary>
    public const int NAME_CHARACTER_LIMIT = 10;
    public const string NAME_TOO_LONG_MESSAGE = "名前は10文字までです（残りは入りません）";

    public PopupFx? m_NamePopup;
    public GenderPopup? m_GenderPopup;
    public InputField? m_TbName;
    /// <summary>Holds the gender carousel; hidden once the gender is confirmed.</summary>
    public GameObject? m_Gender;
    /// <summary>The line under the field: the rule for names, or why typed or pasted text was not taken.</summary>
    public Text? m_LbNotice;

    private string m_NoticeText = "";
    private Color m_NoticeColor;
    private string m_ValueBefore = "";

    protected override void Awake()
    {
        if (m_TbName is null)
            return;
        m_TbName.SetValueWithoutNotify(PlayerModel.getInstance()?.getName() ?? "");
        m_TbName.OnValueChanged.AddListener(validateName);
        m_TbName.OnValueChanged.AddListener(_ => InputLogger());
        m_ValueBefore = m_TbName.Value;
        if (m_LbNotice is not null)
        {
            m_NoticeText = m_LbNotice.Value;
            m_NoticeColor = m_LbNotice.Color;
        }
    }

    /// <summary>After the field took this frame's typing or paste: says so when some of it was refused or cut.</summary>
    protected override void LateUpdate()
    {
        if (m_TbName is not { } field)
            return;
        var input = Engine.Input;
        string entered = field.IsFocused ? input.TypedText : "";
        if (field.IsFocused && input.PasteRequested)
            entered += input.ClipboardText ?? "";
        string before = m_ValueBefore;
        m_ValueBefore = field.Value;
        if (entered.Length == 0 || m_LbNotice is null)
            return;
        if (!StringUtils.isStringValid(entered))
            showNotice(INVALID_NAME_MESSAGE);
        else if (field.Value.Length >= NAME_CHARACTER_LIMIT && field.Value.Length < before.Length + entered.Length)
            showNotice(NAME_TOO_LONG_MESSAGE);
        else
            showNotice(null);
    }

    private void showNotice(string? message)
    {
        if (m_LbNotice is null)
            return;
        m_LbNotice.Value = message ?? m_NoticeText;
        m_LbNotice.Color = message is null ? m_NoticeColor : UISprites.VERMILION;
    }

    /// <summary>Writes <paramref name="name"/> back into the field without its leading spaces.</summary>
    public void validateName(string name)
    {
        if (m_TbName is not null)
            m_TbName.Value = (name ?? "").TrimStart(' ');
    }

    /// <summary>Empties the field when its text holds a character outside the allowed ranges.</summary>
    public void InputLogger()
    {
        if (m_TbName is not null && !StringUtils.isStringValid(m_TbName.Value))
            m_TbName.Value = "";
    }

    public void confirmName()
    {
        string text = m_TbName?.Value ?? "";
        if (text.Length == 0)
        {
            showError(EMPTY_NAME_MESSAGE, 0);
        }
        else if (StringUtils.isStringValid(text))
        {
            PlayerModel.getInstance()?.setName(text);
            m_NamePopup?.hidePopup();
            m_GenderPopup?.showPopup();
        }
        else
        {
            showError(INVALID_NAME_MESSAGE, INVALID_NAME_FONT_SIZE);
        }
    }

    public void confirmGender()
    {
        var player = PlayerModel.getInstance();
        int index = m_GenderPopup?.getCharacterId() ?? GenderPopup.FEMALE_INDEX;
        player?.setGender(index == GenderPopup.FEMALE_INDEX ? PlayerModel.Gender.FEMALE : PlayerModel.Gender.MALE);
        EntryScene.s_Instance?.confirmGenderAndName();
        if (m_Gender is not null)
        {
            if (m_Gender.GetComponent<PopupFx>() is { } popup)
                popup.hidePopup();
            else
                m_Gender.SetActive(false);
        }
        // Without a ready record nothing would follow the hidden carousel: say so and start the entry again.
        if (player is not { IsOK: true })
            showError(REGISTER_FAILED_MESSAGE, 0);
    }

    private void showError(string message, int fontSize)
    {
        m_NamePopup?.hidePopup();
        // The box also closes when the scene goes away; the popup is gone with it then.
        InfoPopup.showPopup(ERROR_TITLE, message, () =>
        {
            if (m_NamePopup is { IsDestroyed: false } popup)
                popup.showPopup();
        }, fontSize);
    }
}
