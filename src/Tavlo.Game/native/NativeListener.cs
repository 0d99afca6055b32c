namespace Tavlo.Game;

/// <summary>
/// The process-wide receiver of the native side's messages, on the object "[NativeListener]": it
/// hands each message to every registered listener, the last registered first.
/// </summary>
public class NativeListener : Singleton<NativeListener>
{
    public const string kGameObjectName = "[NativeListener]";

    public readonly List<INativeListener?> mEventDictionary = [];

    protected override void Awake() => GameObject.Name = kGameObjectName;

    /// <summary>Called by the native side. Walks backwards, so a listener may unregister itself during its call.</summary>
    public void receiveMessage(string message)
    {
        for (int i = mEventDictionary.Count - 1; i >= 0; i--)
        {
            if (i >= mEventDictionary.Count)
                continue;
            var listener = mEventDictionary[i];
            if (listener is null or Tavlo.Engine.Objects.Behaviour { IsDestroyed: true })
                mEventDictionary.RemoveAt(i);
            else
                listener.nativeCallBack(message);
        }
    }

    public void registerListener(INativeListener listener) => mEventDictionary.Add(listener);

    public void unRegisterListener(INativeListener listener) => mEventDictionary.Remove(listener);
}
