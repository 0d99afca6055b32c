using System.Numerics;
using Tavlo.Engine.Input;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Rendering;
using Tavlo.Engine.Scenes;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>
/// The capture scene's photo mode, put on the scene the capture layout built: the servant's name over
/// the view, the back button, the shutter beside the stone button (both shown once the camera picture is ready), the
/// photo panels above everything and the <see cref="ServantGetScene"/> controller. The photo is the
/// camera picture with the world's camera drawn over it.
/// </summary>
public static class ServantGetSceneLayout
{
    public const string SHUTTER = "BtnTakePhoto";
    public const string HUD = "ImageHUD";
    public const string BACK = "BtnBack";
    /// <summary>Above the capture overlay and its cover.</summary>
    public const int PHOTO_SORTING_ORDER = 30;

    /// <param name="stoneButton">Shown with the camera picture and hidden in photos, as the shutter.</param>
    /// <param name="counters">Hidden while a photo is taken.</param>
    public static ServantGetScene attach(Scene scene, RectTransform canvas, CameraUIControl webcam, Camera main, CanvasContrl thrower, characterAnime character, HitCounter counter, GameObject stoneButton, GameObject[] counters)
    {
        var hud = UIKit.picture(canvas.Child(HUD).PinTop(140, 150, 200), null);
        var back = UIKit.pill(canvas.Child(BACK).Pin(Anchor.TopLeft, new Vector2(230, 110), new Vector2(40, -40)), UISprites.BUTTON_TEAL, UIKit.BACK_LABEL);
        CameraViewLayout.buildFitSwitch(webcam, canvas.Child(CameraViewLayout.FIT_SWITCH).Pin(Anchor.TopRight, new Vector2(240, 90), new Vector2(-40, -40)));
        var shutter = UIKit.pill(canvas.Child(SHUTTER).Pin(Anchor.BottomRight, new Vector2(230, 120), new Vector2(-150, 240)), UISprites.BUTTON_TEAL, "撮影");

        var photoCanvas = scene.UiRoot("PhotoCanvas");
        photoCanvas.Add(new Canvas { RenderMode = CanvasRenderMode.ScreenSpaceOverlay, SortingOrder = PHOTO_SORTING_ORDER });
        var panels = PhotoPanelsLayout.build(photoCanvas);

        var controller = scene.Root("ServantGetScene").Add(new ServantGetScene
        {
            m_ListCameraCapture = [webcam.m_Camera!, main],
            m_DelayShowObjects = [stoneButton, shutter.GameObject],
            m_CaptureIgnoreObjects = [stoneButton, shutter.GameObject, back.GameObject, hud.GameObject, .. counters],
            m_HiddenWithPreview = [stoneButton, shutter.GameObject],
            m_CameraWebcam = webcam,
            m_Loading = panels.Loading,
            m_Popup = panels.Popup,
            m_TextPopupMessage = panels.Message,
            m_PreviewImage = panels.PreviewImage,
            m_CanvasControl = thrower,
            m_Character = character,
            m_ButtonTakePhoto = shutter,
            m_ImageHUD = hud,
            m_ButtonBack = back,
            m_HitCounter = counter,
        });
        shutter.OnClick.AddListener(controller.takePics);
        back.PressKeys.Add(Key.Escape);
        back.OnClick.AddListener(controller.backToMap);
        panels.bind(controller);
        return controller;
    }
}
