/*
 * Tests the four fading helpers by stepping a simulated world in frames of 0.01 s and reading
 * alpha values between steps. FadeLayer is a full cover driven through static ShowFade and
 * HideFade calls and outlives a scene change; FadeView shows and hides a page through its
 * CanvasGroup; ImageFadeToAnimation and Fader change the alpha of an Image on their own object.
 * Expected values are mostly ranges, because a fade is sampled at whole frames.
 */
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Objects;
using Tavlo.Engine.UI;

namespace Tavlo.Game.Tests;

/// <summary>
/// FadeLayer is reached through static calls, so these tests share a collection and do not run in
/// parallel with others in it.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class FadeTests
{
    private const float Step = 0.01f;

    [Fact]
    public void FadeLayerFadesInRunsItsActionPausesAndFadesOutAcrossASceneChange()
    {
        using var world = new GameWorld(Step, plainScenes: true);
        world.Open(SceneName.START);
        var actions = new List<float>();
        // With a duration of 1 s, the layer fades in for a third, holds for a third and fades out
        // for a third. The checks below fall at about 0.18 s (alpha near 0.5), 0.36 s (full,
        // action run), 0.66 s (still full), 0.86 s (near 0.4) and 1.06 s (layer gone).
        FadeLayer.ShowFade(1, Color.Red, () => actions.Add(LayerAlpha(world)), autoDestroy: true);
        world.Host.Step();
        Assert.Equal(Color.Red.WithAlpha(0), LayerImage(world)!.Color);

        world.Host.StepSeconds(1f / 6);
        Assert.InRange(LayerAlpha(world), 0.4f, 0.6f);
        // The scene changes halfway through the fade-in, and the layer must carry on with its
        // timing and its action intact.
        world.Open(SceneName.LIST_SERVANT);
        world.Host.StepSeconds(1f / 6 + 0.02f);
        // The action recorded the alpha it saw, so this proves both that it ran once and that the
        // screen was fully covered by then.
        Assert.Equal([1f], actions);
        world.Host.StepSeconds(0.3f);
        Assert.Equal(1f, LayerAlpha(world));
        world.Host.StepSeconds(0.2f);
        Assert.InRange(LayerAlpha(world), 0.3f, 0.7f);
        world.Host.StepSeconds(0.2f);

        Assert.Null(LayerImage(world));
        Assert.Single(actions);
    }

    /// <summary>
    /// A duration of 0.6 gives 0.6 / 3 = 0.2 s. With 0 the fade takes 1/3 s, a third of the 1 s
    /// passed to ShowFade. Without animation the layer goes at once, whatever the duration.
    /// </summary>
    [Theory]
    [InlineData(0f, true, 1f / 3)]
    [InlineData(0.6f, true, 0.2f)]
    [InlineData(0f, false, 0f)]
    public void HideFadeFadesOutOverAThirdOfTheDurationOrRemovesTheLayerAtOnce(float duration, bool animated, float expectedSeconds)
    {
        using var world = new GameWorld(Step, plainScenes: true);
        world.Open(SceneName.START);
        bool acted = false;
        FadeLayer.ShowFade(1, Color.White, () => acted = true, autoDestroy: true);
        world.Host.StepSeconds(0.1f);

        FadeLayer.HideFade(duration, animated);
        int frames = world.Host.StepUntil(() => LayerImage(world) is null, maxFrames: 200);

        // Frames are whole, so the measured time may run up to two steps over; half a step below
        // absorbs rounding.
        Assert.InRange(frames * Step, expectedSeconds - Step / 2, expectedSeconds + 2 * Step);
        // The layer was hidden 0.1 s in, before the action was due at 1/3 s. Waiting well past
        // that shows the action was cancelled and not just late.
        world.Host.StepSeconds(1);
        Assert.False(acted);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void HideFadeWithoutALayerAndASecondShowFadeReplacingTheFirst()
    {
        using var world = new GameWorld(Step, plainScenes: true);
        world.Open(SceneName.START);
        // Hiding with no layer present must be harmless in both modes; the check of world.Errors
        // at the end covers these calls too.
        FadeLayer.HideFade(0, true);
        FadeLayer.HideFade(0, false);

        FadeLayer.ShowFade(1, Color.White, null, autoDestroy: false);
        world.Host.Step();
        FadeLayer.ShowFade(1, Color.Black, null, autoDestroy: false);
        world.Host.Step();

        var layer = Assert.Single(world.Engine.Scenes.FindObjectsOfType<FadeLayer>());
        // Compares without alpha, since the new layer has only begun to fade in.
        Assert.Equal(Color.Black.RGB(), layer.GetComponent<Image>()!.Color.RGB());
        FadeLayer.HideFade(0, false);
        world.Host.Step();
        Assert.Empty(world.Engine.Scenes.FindObjectsOfType<FadeLayer>());
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void FadeViewShowsAtOnceWithoutDurationAndHidesAfterItsFade()
    {
        using var world = new GameWorld(Step, plainScenes: true);
        world.Open(SceneName.START);
        var view = world.Attach("Page", new FadeView { m_Duration = 0 });
        var group = view.GetComponent<CanvasGroup>()!;
        view.GameObject.SetActive(false);

        view.show();
        Assert.True(view.GameObject.ActiveSelf);
        Assert.Equal(1f, group.Alpha);

        view.m_Duration = 0.3f;
        view.hide();
        world.Host.StepSeconds(0.15f);
        Assert.True(view.GameObject.ActiveSelf);
        // Half the time has passed, but a linear fade would still be at 0.5. The low range asks
        // for a curve that drops fast at first; an ease-out cubic would give 0.125.
        Assert.InRange(group.Alpha, 0.01f, 0.2f);
        world.Host.StepSeconds(0.17f);
        Assert.False(view.GameObject.ActiveSelf);
        Assert.Equal(0f, group.Alpha);

        view.show();
        // With a duration set, show starts from alpha 0 and needs time, unlike the first call,
        // which was complete at once.
        Assert.Equal(0f, group.Alpha);
        world.Host.StepSeconds(0.31f);
        Assert.Equal(1f, group.Alpha);
    }

    /// <summary>
    /// On the second activation a repeating animation starts again from the picture's first alpha,
    /// 0.2, while the other keeps the 0.8 it reached.
    /// </summary>
    [Theory]
    [InlineData(false, 0.8f)]
    [InlineData(true, 0.2f)]
    public void ImageFadeToAnimationFadesAgainOnlyWhenRepeated(bool repeat, float alphaRightAfterSecondShow)
    {
        using var world = new GameWorld(Step, plainScenes: true);
        world.Open(SceneName.START);
        var go = world.Engine.CreateObject("Picture", transform: new RectTransform());
        // Kept inactive while the components are added, so the first activation finds the image
        // and the animation's settings complete.
        go.SetActive(false);
        var image = go.AddComponent(new Image { Color = Color.Blue.WithAlpha(0.2f) });
        go.AddComponent(new ImageFadeToAnimation { m_FadeTo = 0.8f, m_Duration = 0.5f, m_RepeatAnimation = repeat });

        go.SetActive(true);
        world.Host.StepSeconds(0.6f);
        Assert.Equal(Color.Blue.WithAlpha(0.8f), image.Color);

        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(alphaRightAfterSecondShow, image.Color.A, 3);
        world.Host.StepSeconds(0.6f);
        Assert.Equal(Color.Blue.WithAlpha(0.8f), image.Color);
    }

    [Fact]
    public void FaderWhitesOutLinearlyOverAThirdOfASecond()
    {
        using var world = new GameWorld(Step, plainScenes: true);
        world.Open(SceneName.START);
        var go = world.Engine.CreateObject("Flash", transform: new RectTransform());
        var image = go.AddComponent(new Image { Color = Color.White });
        var fader = go.AddComponent(new Fader());

        fader.whiteout_start();
        Assert.Equal(0f, image.Color.A);
        world.Host.StepSeconds(0.15f);
        // A linear rise over 0.3 s gives 0.15 / 0.3 = 0.5 here, and has ended by the next check at
        // 0.32 s.
        Assert.InRange(image.Color.A, 0.45f, 0.55f);
        world.Host.StepSeconds(0.17f);
        Assert.Equal(1f, image.Color.A);
    }

    private static Image? LayerImage(GameWorld world) => world.Engine.Scenes.FindObjectOfType<FadeLayer>()?.GetComponent<Image>();

    /// <summary>
    /// Returns -1 without a layer, which no range in these tests accepts, so a missing layer cannot
    /// pass for a transparent one.
    /// </summary>
    private static float LayerAlpha(GameWorld world) => LayerImage(world)?.Color.A ?? -1;
}

internal static class ColorChannels
{
    public static (float r, float g, float b) RGB(this Color color) => (color.R, color.G, color.B);
}
