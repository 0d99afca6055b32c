using Tavlo.Engine.Rendering;
using System.Numerics;
using Tavlo.Engine.Objects;

namespace Tavlo.Game;

/// <summary>
/// Pinch to scale and drag to move one object, after all other per-frame work. The object follows
/// the finger one to one and its centre stays inside the camera's view; it moves only in frames
/// whose scale did not change. Input is not read while the scene pointer shows its popup or a touch
/// lock is held. Without a camera the object is taken to live in screen-space canvas units.
/// </summary>
public class ZoomPanObjUtil : Behaviour
{
    public const string POINTER_TAG = "Pointer";

    public float mScale = 1;
    public float mScalePre;
    public float mScaleMin = 0.1f;
    public float mScaleMax = 10;
    public Camera? mCamera;
    public GameObject? m_Pointer;
    public Vector2 mPosPre;
    public int mCountTouchPreForMove;
    public Vector3 mDistance;
    public Vector2 mPosPre1;
    public Vector2 mPosPre2;
    public int mCountTouchPre;
    /// <summary>A range kept for the scene's designers; the effective limit is the camera's view.</summary>
    public (Vector3 center, Vector3 size) mRangeLimit;

    protected override void Start()
    {
        mScalePre = mScale;
        mCamera ??= Camera.Main(Engine);
        m_Pointer ??= Engine.Scenes.FindWithTag(POINTER_TAG);
    }

    protected override void LateUpdate()
    {
        bool popupShown = m_Pointer?.GetComponent<IPointerPopupState>()?.isShowPopup() ?? false;
        if (!popupShown && !(TouchUtil.getInstance()?.isLockTouch() ?? false))
        {
            zoomFunc();
            moveFunc();
        }

        mScale = Math.Clamp(mScale, mScaleMin, mScaleMax);
        float previous = mScalePre;
        if (mScale != 0)
        {
            Transform.LocalScale = new Vector3(mScale);
            mScalePre = mScale;
        }
        if (previous / mScale == 1)
            moveWithinView();
    }

    public void zoomFunc()
    {
        var input = Engine.Input;
        if (input.TouchCount >= 2)
        {
            var p1 = input.GetTouch(0).Position;
            var p2 = input.GetTouch(1).Position;
            if (mCountTouchPre <= 1)
            {
                GameRuntime.Log.Info("Count touch pre: " + mCountTouchPre);
                mPosPre1 = p1;
                mPosPre2 = p2;
            }
            float d = Vector2.Distance(p1, p2);
            float dPre = Vector2.Distance(mPosPre1, mPosPre2);
            if (d != 0 && dPre != 0)
                mScale = d * mScale / dPre;
            mPosPre1 = p1;
            mPosPre2 = p2;
        }
        mCountTouchPre = input.TouchCount;
    }

    public void moveFunc()
    {
        var input = Engine.Input;
        var p = input.PointerPosition ?? mPosPre;
        if (input.GetMouseButtonDown(0) || input.TouchCount != mCountTouchPreForMove)
            mPosPre = p;
        mDistance = input.GetMouseButton(0) ? new Vector3(p - mPosPre, 0) : Vector3.Zero;
        mPosPre = p;
        mCountTouchPreForMove = input.TouchCount;
    }

    public void setLimitRange((Vector3 center, Vector3 size) bound)
        => mRangeLimit = (bound.center + new Vector3(0, 0, 0.000001f), bound.size);

    /// <summary>The camera's world point under <paramref name="screenPos"/> at the depth of <paramref name="posWorld"/>.</summary>
    public Vector3 convertScreenToWorld(Vector2 screenPos, Vector3 posWorld)
    {
        if (mCamera is null)
            return new Vector3(screenPos.X, Engine.Graphics.ReferenceSize.Y - screenPos.Y, posWorld.Z);
        float depth = Vector3.Dot(posWorld - mCamera.Transform.Position, mCamera.Transform.Forward);
        return mCamera.ScreenToWorldPoint(new Vector3(screenPos, depth));
    }

    /// <summary>Moves by this frame's drag and clamps the centre into the view (screen y grows downwards, world y upwards).</summary>
    private void moveWithinView()
    {
        var screen = Engine.Graphics.ReferenceSize;
        float size = mCamera?.OrthographicSize ?? screen.Y / 2;
        var centre = mCamera?.Transform.Position ?? new Vector3(screen / 2, 0);
        float unitsPerPixel = 2 * size / screen.Y;
        var position = Transform.Position + new Vector3(mDistance.X, -mDistance.Y, 0) * unitsPerPixel;
        float halfWidth = size * screen.X / screen.Y;
        position.X = Math.Clamp(position.X, centre.X - halfWidth, centre.X + halfWidth);
        position.Y = Math.Clamp(position.Y, centre.Y - size, centre.Y + size);
        Transform.Position = position;
    }
}
