/*
 * Builds a HelpView by hand and presses through more pages than it has, checking the page order,
 * the name put into the text and the end event. The holder stays inactive until the view and its
 * listener are in place, and activating it starts the first page.
 */
using System.Numerics;
using Tavlo.Engine.UI;

namespace Tavlo.Game.Tests;

[Collection(GameStaticsCollection.Name)]
public sealed class HelpViewTests
{
    [Fact]
    public void PressesShowThreeWholePagesThenTheFirstAgainWithoutEnding()
    {
        using var world = new GameWorld();
        world.Open(SceneName.SPLASH);
        PlayerModel.getInstance()!.init();
        PlayerModel.getInstance()!.setName("ナナ");
        var holder = world.Engine.CreateObject("Help", transform: new RectTransform());
        holder.SetActive(false);
        var text = world.Engine.CreateObject("LbContent", holder.Transform, new RectTransform()).AddComponent(new Text());
        var hide = world.Engine.CreateObject("AnchorHide", holder.Transform, new RectTransform());
        hide.Transform.LocalPosition = new Vector3(0, -300, 0);
        var picture = world.Engine.CreateObject("Picture0", holder.Transform, new RectTransform());
        picture.SetActive(false);
        var help = holder.AddComponent(new HelpView
        {
            m_LbContent = text, m_AnchorHide = hide.Transform, m_ListContent = ["一", "二 ○○", "三"],
            m_ListImgObj = [picture.AddComponent(new FadeView())],
        });
        int ended = 0;
        help.m_OnEndTutorial.AddListener(() => ended++);
        holder.SetActive(true);

        var shown = new List<string>();
        // Five presses over three pages run past the end and wrap to index 0. The text is read
        // before the press, once the lock is released, so it belongs to the page just finished.
        for (int press = 0; press < 5; press++)
        {
            world.Host.StepUntil(() => !help.m_IsLockScreen);
            world.Host.Step(2);
            shown.Add(text.Value);
            help.nextContent();
        }

        Assert.Equal(["一", "二 ナナ", "三", "一", "二 ナナ"], shown);
        Assert.Equal(0, ended);
        Assert.Equal(Vector3.Zero, text.Transform.LocalPosition);

        help.endTutorial();
        // The second call must not raise the event again.
        help.endTutorial();
        Assert.Equal(1, ended);
    }
}
