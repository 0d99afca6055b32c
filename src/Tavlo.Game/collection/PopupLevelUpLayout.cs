/*
 * Builds the level-up popup with two complete variants stacked in the same place, of which
 * PopupLevelUp activates one when it starts, according to the player's level. Both variants add
 * their level texts and figure to common lists, so the behaviour can fill them without knowing
 * which is visible. A transparent button laid over the content takes the tap and passes it to
 * showDetail. The popup is returned inactive.
 */
using System.Numerics;
using Tavlo.Engine.Typography;
using Tavlo.Engine.UI;
using Color = Tavlo.Engine.Graphics.Color;

namespace Tavlo.Game;

/// <summary>
/// The layout of the level-up popup: a burst of light behind the Master's figure, the old and the new
/// level, and the tap prompt, in the normal variant and in the variant for level 9, which also
/// announces continuous throwing. A tap anywhere on the popup dismisses it.
/// </summary>
public static class PopupLevelUpLayout
{
    public const string TITLE = "LEVEL UP!";
    public const string LEVEL_CAPTION = "Lv.";
    public const string ARROW = "▶";
    public const string TAP_PROMPT = "画面をタップしてください";
    public const string LV9_RIBBON = "連続投石 解放！";
    public const string LV9_MESSAGE = "石ボタンを押し続けると\n石を続けて投げられるようになりました";

    private static readonly Color BACKDROP = UISprites.NIGHT.WithAlpha(0.96f);

    /// <summary>
    /// Returns the behaviour on the popup's root, where showDetail also expects to find the PopupFx
    /// it hides.
    /// </summary>
    public static PopupLevelUp build(RectTransform parent)
    {
        var popup = parent.Child("PopupLevelUp").Fill();
        // Hidden before anything is added, so no behaviour of the popup wakes before it is first shown.
        popup.GameObject.SetActive(false);
        popup.Add(new CanvasGroup());
        popup.Child("Backdrop").Fill().Add(new Image { Color = BACKDROP });
        var content = popup.Child("Content").Fill();
        UIKit.picture(content.Child("Burst").Pin(Anchor.Center, new Vector2(1500), new Vector2(0, 120)), PictureCache.load(ContentPaths.LEVEL_UP_BURST));

        // The tuple is copied when passed on, but the lists in it are the same objects, so what
        // each variant adds is seen here and later by PopupLevelUp.
        var texts = (old: new List<Text>(), next: new List<Text>(), characters: new List<Image>());
        var normal = variant(content, "LevelUpNormal", nine: false, texts);
        var nine = variant(content, "LevelUpLv9", nine: true, texts);
        // Each variant's root gets its own behaviour, which is handed that variant's two prompts.
        normal.root.GameObject.AddComponent(new LevelUpNormal { m_TextTapScreen = normal.steady, m_TextTapScreenAnim = normal.blinking });
        nine.root.GameObject.AddComponent(new Level9 { m_TextTapScreen = nine.steady, m_TextTapScreenAnim = nine.blinking });

        // Created after the content, so it lies on top and receives taps anywhere on the popup.
        // Its image is fully transparent and only gives the button a surface to hit; scale and
        // tint are neutral so that a press shows nothing.
        var tap = popup.Child("TapArea").Fill();
        tap.Add(new Image { Color = Color.Clear });
        var tapButton = tap.Add(new Button { PressScale = 1, PressedColor = Color.White });

        popup.Add(new PopupFx { mObjContent = content.GameObject });
        var levelUp = popup.Add(new PopupLevelUp
        {
            m_LevelUpNormal = normal.root.GameObject,
            m_LevelUpLv9 = nine.root.GameObject,
            m_TextOldLvs = texts.old,
            m_TextNewLvs = texts.next,
            m_ImgCharacters = texts.characters,
            m_SpriteFemale = PictureCache.load(ContentPaths.FEMALE_FIGURE),
            m_SpriteMale = PictureCache.load(ContentPaths.MALE_FIGURE),
        });
        tapButton.OnClick.AddListener(levelUp.showDetail);
        return levelUp;
    }

    /// <summary>
    /// Creates one variant under the given parent and appends its two level texts and its figure to
    /// the lists. The two prompts are returned instead, since they belong to the variant's own
    /// behaviour.
    /// </summary>
    private static (RectTransform root, Text steady, Text blinking) variant(RectTransform parent, string name, bool nine, (List<Text> old, List<Text> next, List<Image> characters) texts)
    {
        var root = parent.Child(name).Fill();
        var title = UIKit.label(root.Child("Title").PinTop(120, 170), TITLE, 120, UISprites.GOLD, bold: true);
        title.GameObject.AddComponent(new Outline { EffectColor = UISprites.NIGHT, EffectDistance = new Vector2(4, -4) });

        // Left without a picture here; PopupLevelUp.Start sets the male or female figure. The
        // level-9 figure sits 30 units lower, below the ribbon.
        texts.characters.Add(UIKit.picture(root.Child("Master").Pin(Anchor.Center, new Vector2(540, 1080), new Vector2(0, nine ? -10 : 20)), null));

        // The level-9 row is 90 units higher, ending at 1490 and leaving room for the message at
        // 1510. The normal row ends at 1580.
        var row = root.Child("Levels").PinTop(nine ? 1290 : 1380, 200, 150);
        UIKit.panel(row.Child("Panel").Fill(), dark: true);
        UIKit.label(row.Child("OldCaption").Pin(Anchor.Left, new Vector2(100, 80), new Vector2(50, -20)), LEVEL_CAPTION, 44, UISprites.PARCHMENT, TextAnchor.MiddleRight);
        // Level numbers start empty and are written by PopupLevelUp.Start, the old one as the
        // current level minus one.
        texts.old.Add(UIKit.label(row.Child("TextOldLv").Pin(Anchor.Left, new Vector2(160, 180), new Vector2(150, 0)), "", 110, UISprites.PARCHMENT, bold: true));
        UIKit.label(row.Child("Arrow").Pin(Anchor.Center, new Vector2(120, 120)), ARROW, 80, UISprites.GOLD);
        UIKit.label(row.Child("NewCaption").Pin(Anchor.Right, new Vector2(100, 80), new Vector2(-250, -20)), LEVEL_CAPTION, 44, UISprites.GOLD, TextAnchor.MiddleRight);
        texts.next.Add(UIKit.label(row.Child("TextNewLv").Pin(Anchor.Right, new Vector2(200, 190), new Vector2(-50, 0)), "", 140, UISprites.GOLD, bold: true));

        if (nine)
        {
            var ribbon = root.Child("Ribbon").PinTop(310, 110, 250);
            // The pill serves as a banner only, so it is made non-interactable, and the white
            // disabled colour below keeps its gold undimmed.
            UIKit.pill(ribbon, UISprites.BUTTON_GOLD, LV9_RIBBON, 52).Interactable = false;
            ribbon.GetComponent<OTButton>()!.DisabledColor = Color.White;
            UIKit.label(root.Child("Message").PinTop(1510, 150, 80), LV9_MESSAGE, 42, UISprites.PARCHMENT, bold: true).LineSpacing = 1.4f;
        }

        // Clears what stands above it: the level-9 message ends at 1660, the normal level row at
        // 1580.
        float promptTop = nine ? 1700 : 1660;
        var steady = UIKit.label(root.Child("TextTapScreen").PinTop(promptTop, 90, 80), TAP_PROMPT, 48, UISprites.PARCHMENT, bold: true);
        // Both prompts occupy the same strip and start hidden; showing either is left to the
        // variant's behaviour. Activating both at once would draw one text over the other.
        steady.GameObject.SetActive(false);
        var blinking = UIKit.label(root.Child("TextTapScreenAnim").PinTop(promptTop, 90, 80), TAP_PROMPT, 48, UISprites.GOLD, bold: true);
        blinking.GameObject.AddComponent(new Outline { EffectColor = UISprites.NIGHT, EffectDistance = new Vector2(3, -3) });
        blinking.GameObject.SetActive(false);
        return (root, steady, blinking);
    }
}
