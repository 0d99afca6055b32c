/*
 * Flies a second camera from the map view to a marker and then opens the battle scene. getServant
 * lays camera2 over the map camera's pose, starts two parallel one-second tweens and swaps the
 * enabled camera shortly after. The end of the rig's tween loads the scene; if a camera or the rig
 * is unset, only the marker is stored.
 */
using System.Numerics;
using Tavlo.Engine.Audio;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Rendering;
using Tavlo.Engine.Tweens;

namespace Tavlo.Game;

/// <summary>
/// The zoom from the map onto a tapped marker: a second camera takes the map camera's place, flies
/// to the marker in one second and the capture scene opens.
/// </summary>
public class CameraZoomCnt : Behaviour
{
    public const float SWITCH_DELAY = 0.3f;
    public const float ZOOM_DURATION = 1.0f;
    public static readonly Vector3 TARGET_LIFT = new(0, 0.44f, 0);
    public static readonly Vector3 CAMERA_OFFSET = new(0, 0.3f, -2.2f);

    public Camera? camera1;
    public Camera? camera2;
    public Transform? camera2_Root;
    public Transform? servant;
    public AudioClip? se;
    public AudioSource? sound01;

    public void getServant(ServantObj target)
    {
        servant = target.Transform;
        if (camera1 is null || camera2 is null || camera2_Root is null)
            return;
        var mapParent = camera1.Transform.Parent ?? camera1.Transform;
        camera2_Root.Position = mapParent.Position;
        camera2_Root.Rotation = mapParent.Rotation;
        // The rig is posed first because this is a world position: moving the parent afterwards
        // would carry camera2 away from it.
        camera2.Transform.Position = camera1.Transform.Position;
        camera2.Transform.LocalRotation = camera1.Transform.LocalRotation;
        camera2.NearClipPlane = 0.1f;
        // The tweens are already running at the swap, but the quartic ease has covered only 8 ×
        // 0.3⁴, about 6 %, of the way.
        StartTask(BaseUtils.RunAction(SWITCH_DELAY, () =>
        {
            camera1.Enabled = false;
            camera2.Enabled = true;
        }));
        sound01?.PlayOneShot(se);
        camera2_Root.MoveTo(servant.Position + TARGET_LIFT, ZOOM_DURATION).WithEase(Ease.InOutQuart)
            .OnComplete(() => SceneUtils.loadScene(SceneName.BATTLE, MapScene.SCENE_CHANGE_DURATION, null));
        camera2.Transform.MoveLocalTo(CAMERA_OFFSET, ZOOM_DURATION).WithEase(Ease.InOutQuart);
    }
}
