using System.Numerics;

namespace Tavlo.Game;

/// <summary>
/// Process-wide touch state: a list of lock holders (while any holds a lock, pinch and drag input is
/// not read) and swipe detection of the primary pointer.
/// </summary>
public class TouchUtil : Singleton<TouchUtil>
{
    /// <summary>A swipe starts once the held pointer is this part of the screen height away from its press.</summary>
    public const float SWIPE_SCREEN_FRACTION = 0.05f;

    public readonly List<int> mListLockObj = [];
    public Vector2 mPosMouseDown;
    public Vector2 mPosMouseCurrent;
    public bool mIsSwiping;

    public bool IsSwipping => mIsSwiping;

    public void lockTouch(int objectId) => mListLockObj.Add(objectId);

    public void releaseTouch(int objectId) => mListLockObj.Remove(objectId);

    public bool isLockTouch() => mListLockObj.Count > 0;

    public void reset() => mListLockObj.Clear();

    protected override void Update()
    {
        var input = Engine.Input;
        if (!mIsSwiping)
        {
            if (input.PointerPosition is { } pointer)
                mPosMouseCurrent = pointer;
            if (input.GetMouseButtonDown(0))
                mPosMouseDown = mPosMouseCurrent;
            if (input.GetMouseButton(0) && Vector2.Distance(mPosMouseCurrent, mPosMouseDown) > SWIPE_SCREEN_FRACTION * Engine.Graphics.ReferenceSize.Y)
                mIsSwiping = true;
        }
        if (input.GetMouseButtonUp(0))
            mIsSwiping = false;
    }
}
