namespace Tavlo.Game;

/// <summary>Receives every message the native side sends to "[NativeListener]" while registered.</summary>
public interface INativeListener
{
    void nativeCallBack(string message);
}
