using System.Numerics;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Rendering;
using Tavlo.Engine.Scenes;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>
/// The live camera picture of a photo scene: a canvas drawn by a camera of its own before the main
/// camera (which clears only depth once the camera is allowed), a stand-in picture filling it until
/// frames come, and the camera picture, whose parent takes the frame's size and covers the screen.
/// </summary>
public static class CameraViewLayout
{
    public const string CAMERA_VIEW = "CameraView";
    public const string CAMERA_VIEW_CAMERA = "CameraViewCamera";

    public static CameraUIControl build(Scene scene, Texture? standIn)
    {
        var camera = scene.Root(CAMERA_VIEW_CAMERA).Add(new Camera { ClearFlags = CameraClearFlags.SolidColor, BackgroundColor = UISprites.NIGHT, Depth = -1, CullingMask = 0 });
        var view = scene.UiRoot(CAMERA_VIEW);
        view.Add(new Canvas { RenderMode = CanvasRenderMode.ScreenSpaceCamera, WorldCamera = camera, PlaneDistance = 1 });
        if (standIn != null)
            view.Child("StandIn").Fill().Add(new RawImage { Texture = standIn, RaycastTarget = false });
        var parent = view.Child("ImageParent").Pin(Anchor.Center, new Vector2(CameraUIControl.REQUEST_WIDTH, 720));
        parent.Add(new RatioFilter { mScaleType = ScaleType.FILL });
        // Clear until the first frame, so the stand-in shows through.
        var image = parent.Child("CameraImage").Fill().Add(new RawImage { RaycastTarget = false, Color = Color.Clear });
        return image.Transform.Add(new CameraUIControl { image = image, imageParent = parent, m_Camera = camera });
    }
}
