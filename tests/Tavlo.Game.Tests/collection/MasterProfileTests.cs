using Tavlo.Engine.Graphics;
using Tavlo.Engine.Logging;
using Tavlo.Engine.UI;

namespace Tavlo.Game.Tests;

[Collection(GameStaticsCollection.Name)]
public sealed class MasterProfileTests
{
    private const string Site = "https://tavlo.example.org/";

    [Theory]
    [InlineData(PlayerModel.Gender.MALE, true)]
    [InlineData(PlayerModel.Gender.FEMALE, false)]
    [InlineData(PlayerModel.Gender.NONE, false)]
    public void CardShowsTheFigureOfTheGenderTheNameTwiceAndTheLevel(PlayerModel.Gender gender, bool male)
    {
        using var world = new ProfileWorld(gender, name: "ユウト", owned: 40);
        world.Open();
        var view = world.View;

        Assert.Equal(male, view.m_MaleImg!.GameObject.ActiveSelf);
        Assert.Equal(!male, view.m_FemaleImg!.GameObject.ActiveSelf);
        Assert.Equal(["ユウト", "ユウト"], new[] { view.m_LbName!.Value, view.m_LbNameCopy!.Value });
        // 40 owned: level 9, four of its nine servants.
        Assert.Equal(("9", "/20"), (view.m_LbLevel!.Value, view.m_LbLevelMax!.Value));
        Assert.Equal(4f / 9, view.m_ProgressLevel!.getValue(), 5);
        Assert.Equal(12, view.m_ServantId);
        Assert.Equal(12, world.Scene.m_ServantId);
        Assert.Equal("BGM8", AudioManager.getInstance()!.mAudioSourceBackground.Clip?.Name);
    }

    [Fact]
    public void BadgeShowsTheLevelOutOfTheMaximum()
    {
        using var world = new ProfileWorld(PlayerModel.Gender.MALE, name: "ユウト", owned: 21);
        var badge = world.World.Engine.CreateObject("Badge");
        var male = badge.AddComponent(new Image());
        var female = world.World.Engine.CreateObject("Female", badge.Transform).AddComponent(new Image());
        var avatar = badge.AddComponent(new AvatarView
        {
            m_MaleImg = male,
            m_FemaleImg = female,
            m_LbUserName = world.World.Engine.CreateObject("Name", badge.Transform).AddComponent(new Text()),
            m_LbLevel = world.World.Engine.CreateObject("Level", badge.Transform).AddComponent(new Text()),
            m_ProgressLevel = badge.AddComponent(new ImageProgress()),
        });
        world.World.Host.Step();

        Assert.Equal(("ユウト", "7/20", 0f), (avatar.m_LbUserName!.Value, avatar.m_LbLevel!.Value, avatar.m_ProgressLevel!.getValue()));
        Assert.True(male.GameObject.ActiveSelf);
        Assert.False(female.GameObject.ActiveSelf);
    }

    [Fact]
    public void TwoQuickPressesShareTheComposedCardOnceThroughSNSListener()
    {
        using var world = new ProfileWorld(favorite: 12);
        world.Open();
        string description = ServantModel.getInstance()!.getServantInfo(12)!.description;

        world.Tap(world.Button("BtnShare"), times: 2);
        world.WaitForShare();

        var call = Assert.Single(world.Plugin.Calls);
        Assert.Equal("Tweet", call.Method);
        Assert.Equal(SharePicture.shareText(description, Site) + "\n", call.Text);
        Assert.StartsWith(description[..Math.Min(description.Length, 70)], call.Text);
        Assert.Equal(world.ScreenshotPath, call.ImagePath);
        Assert.NotNull(world.World.Engine.Scenes.Find("SNSListener")?.GetComponent<SNSModule>());

        var picture = Bitmap.Decode(File.ReadAllBytes(call.ImagePath));
        var background = PictureCache.load(ContentPaths.SHARE_BACKGROUND)!.Texture.Image!;
        Assert.Equal((2048, 1024), (picture.Width, picture.Height));
        Assert.All(Enumerable.Range(0, 2048 * 1024), j => Assert.Equal(255, picture.Pixels[j * 4 + 3]));
        // The sides keep the background; the middle is the card's parchment.
        Assert.Equal(background.GetPixel(40, 500), picture.GetPixel(40, 500));
        Assert.Equal(background.GetPixel(2000, 900), picture.GetPixel(2000, 900));
        Assert.True(Near(picture.GetPixel(1024, 800), UISprites.PARCHMENT, 40), $"the card's plates at the middle are {picture.GetPixel(1024, 800)}");
        Assert.Empty(world.World.Errors);
    }

    [Fact]
    public void ABackgroundOfAnotherSizeDropsTheShareWithAWarningAndTheButtonWorksAgain()
    {
        using var world = new ProfileWorld();
        world.Open();
        var background = world.Scene.m_ImageBgr!;
        var right = background.Sprite;
        background.Sprite = new Sprite(new Texture(new Bitmap(1024, 1024)));

        world.Tap(world.Button("BtnShare"));
        world.WaitForShare();

        Assert.Empty(world.Plugin.Calls);
        Assert.False(world.Scene.m_IsSharing);
        Assert.True(world.World.Log.Contains(LogLevel.Warning, "Share picture failed: The share background is 1024 × 1024, not 2048 × 1024"));
        Assert.True(world.Notice.GameObject.ActiveSelf);
        Assert.Equal(ShareNotice.FAILED, world.Notice.m_Message!.Value);
        world.Notice.onClose();
        world.World.Host.Step(2);

        background.Sprite = right;
        world.Tap(world.Button("BtnShare"));
        world.WaitForShare();
        Assert.Single(world.Plugin.Calls);
    }

    [Theory]
    [InlineData(SNSType.SNS_Facebook, "shareImageToFacebook")]
    [InlineData(SNSType.SNS_Twitter, "Tweet")]
    [InlineData(SNSType.SNS_Line, "shareImageToLine")]
    [InlineData(SNSType.SNS_Instagram, "shareImageToInstagram")]
    [InlineData((SNSType)4, "")]
    public void EachServiceCallsItsPluginMethodAndAnyOtherValueAnEmptyName(SNSType type, string method)
    {
        using var world = new ProfileWorld();
        world.World.Open(SceneName.MAP);

        SNSModule.Share(type, "text", "https://x.example/", "/tmp/picture.png", (_, _) => { });
        world.World.Host.Step(2);

        Assert.Equal([(method, "text\nhttps://x.example/", "/tmp/picture.png")], world.Plugin.Calls);
    }

    [Fact]
    public void WithoutAPluginTheShareIsLoggedAndNothingFails()
    {
        using var world = new ProfileWorld(withPlugin: false);
        world.World.Open(SceneName.MAP);

        ShareAnswer? answered = null;
        SNSModule.Share(SNSType.SNS_Twitter, "text", "", "/tmp/picture.png", (_, answer) => answered = answer);
        world.World.Host.Step(2);

        Assert.True(world.World.Log.Contains(LogLevel.Warning, "Share plug-in not available: " + SNSModule.CLASS_NAME));
        Assert.Equal(ShareAnswer.FAILURE, answered);
        Assert.False(SNSModule.openShareFolder());
        Assert.Empty(world.World.Errors);
    }

    public static TheoryData<string, string, bool> Answers() => new()
    {
        { "ok,opened,/home/rin/Pictures/Tavlo/Shared/share_1.png", ShareNotice.SAVED + "\n" + ShareNotice.WHERE + "…/Pictures/Tavlo/Shared\n" + ShareNotice.PAGE_OPENED, true },
        { "ok,unopened,/srv/a,b/Shared/share_2.png", ShareNotice.SAVED + "\n" + ShareNotice.WHERE + "/srv/a,b/Shared\n" + ShareNotice.PAGE_UNOPENED, true },
        { "ok,nopage,/p/Shared/share_3.png", ShareNotice.SAVED + "\n" + ShareNotice.WHERE + "/p/Shared", true },
        { "ok", ShareNotice.SAVED, false },
        { "failed", ShareNotice.FAILED, false },
        { "okay", ShareNotice.FAILED, false },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void AfterAShareTheNoticeSaysWhatBecameOfThePictureAndOffersItsFolder(string answer, string message, bool offersFolder)
    {
        using var world = new ProfileWorld();
        world.Plugin.Answer = answer;
        world.Open();

        world.Tap(world.Button("BtnShare"));
        world.WaitForShare();
        world.World.Host.StepSeconds(0.6f);

        Assert.True(world.Notice.GameObject.ActiveSelf);
        Assert.Equal(message, world.Notice.m_Message!.Value);
        var folder = world.Button("BtnOpenFolder");
        Assert.Equal(offersFolder, folder.GameObject.ActiveInHierarchy);
        if (offersFolder)
        {
            world.Tap(folder);
            Assert.Equal(SNSModule.OPEN_FOLDER_METHOD, world.Plugin.Calls[^1].Method);
        }
        world.Tap(world.Button("BtnClose"));
        world.World.Host.Step(2);
        Assert.False(world.Notice.GameObject.ActiveSelf);
        Assert.Empty(world.World.Errors);
    }

    [Fact]
    public void BackGoesToTheMap()
    {
        using var world = new ProfileWorld();
        world.Open();

        world.Tap(world.Button("BtnBack"));
        world.World.Host.StepSeconds(2);

        Assert.Equal(SceneName.MAP, world.World.ActiveScene);
        Assert.Equal(SceneName.MASTER_PROFILE, SceneUtils.LastSceneName);
    }

    private static bool Near(Color a, Color b, int tolerance)
        => Math.Abs(a.R8 - b.R8) <= tolerance && Math.Abs(a.G8 - b.G8) <= tolerance && Math.Abs(a.B8 - b.B8) <= tolerance;
}
