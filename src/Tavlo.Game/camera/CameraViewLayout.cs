using System.Numerics;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Rendering;
using Tavlo.Engine.Scenes;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>
/// The live camera picture of a photo scene: a canvas drawn by a camera of its own before the main
/// camera (which clears only depth), the scene's own background filling it wherever no camera
/// picture shows, and the camera picture, whose parent takes the frame's size and fills the screen
/// or fits into it as the player's fit switch says.
/// </summary>
public static class CameraViewLayout
{
    public const string CAMERA_VIEW = "CameraView";
    public const string CAMERA_VIEW_CAMERA = "CameraViewCamera";
    public const string BACKGROUND = "Background";
    public const string FIT_SWITCH = "BtnCameraFit";

    public static CameraUIControl build(Scene scene, Texture? background)
    {
        var camera = scene.Root(CAMERA_VIEW_CAMERA).Add(new Camera { ClearFlags = CameraClearFlags.SolidColor, BackgroundColor = UISprites.NIGHT, Depth = -1, CullingMask = 0 });
        var view = scene.UiRoot(CAMERA_VIEW);
        view.Add(new Canvas { RenderMode = CanvasRenderMode.ScreenSpaceCamera, WorldCamera = camera, PlaneDistance = 1 });
        // Night where the picture is missing.
        var backdrop = view.Child(BACKGROUND).Fill().Add(new RawImage { Texture = background, Color = background is null ? UISprites.NIGHT : Color.White, RaycastTarget = false });
        var parent = view.Child("ImageParent").Pin(Anchor.Center, new Vector2(CameraUIControl.REQUEST_WIDTH, 720));
        var filter = parent.Add(new RatioFilter { mScaleType = ScaleType.FILL });
        var fit = parent.Add(new CameraFitSwitch { m_Filter = filter });
        var image = parent.Child("CameraImage").Fill().Add(new RawImage { RaycastTarget = false, Color = Color.Clear });
        return image.Transform.Add(new CameraUIControl { image = image, imageParent = parent, m_Camera = camera, m_Background = backdrop.GameObject, m_FitSwitch = fit });
    }

    /// <summary>The small button that switches between filling the screen and the whole picture, placed by the scene at <paramref name="at"/>; hidden until a live picture shows.</summary>
    public static OTButton buildFitSwitch(CameraUIControl webcam, RectTransform at)
    {
        var fit = webcam.m_FitSwitch!;
        var button = UIKit.pill(at, UISprites.BUTTON_GREY, CameraFitSwitch.SHOW_WHOLE, 32);
        button.OnClick.AddListener(fit.toggle);
        fit.m_Button = button.GameObject;
        fit.m_Label = button.Transform.Find("Label")?.GetComponent<Text>();
        button.GameObject.SetActive(false);
        return button;
    }
}
