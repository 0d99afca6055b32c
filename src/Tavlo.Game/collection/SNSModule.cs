using System.Collections;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Platform;

namespace Tavlo.Game;

/// <summary>
/// The bridge to the native share plug-in, living on the scene object "SNSListener" where the plug-in
/// sends its answers. The plug-in object is made on the first share and kept for the process.
/// </summary>
public class SNSModule : Behaviour
{
    public const string CLASS_NAME = "com.lanternforge.TwitterPlugin.TwitterPlugin";
    public const string LISTENER_NAME = "SNSListener";

    private static INativeObject? jo;
    private static SNSModule? s_instance;

    static SNSModule() => GameRuntime.RegisterReset(() =>
    {
        jo = null;
        s_instance = null;
    });

    /// <summary>Hands <paramref name="message"/> and the picture at <paramref name="pathImage"/> to the plug-in's method for <paramref name="snsType"/>.</summary>
    public static void Share(SNSType snsType, string message, string url, string pathImage, ShareSNSDelegate fCallBackShare)
    {
        s_instance = BaseUtils.RegisterListener<SNSModule>(LISTENER_NAME);
        s_instance.StartTask(s_instance.shareTask(snsType, message + "\n" + url, pathImage));
    }

    /// <summary>The plug-in method that posts to <paramref name="snsType"/>; empty for a value outside the four services.</summary>
    public static string methodName(SNSType snsType) => snsType switch
    {
        SNSType.SNS_Facebook => "shareImageToFacebook",
        SNSType.SNS_Twitter => "Tweet",
        SNSType.SNS_Line => "shareImageToLine",
        SNSType.SNS_Instagram => "shareImageToInstagram",
        _ => "",
    };

    /// <summary>The plug-in's answer; the game does not evaluate it.</summary>
    public void OnShared(string result)
    {
    }

    private IEnumerator shareTask(SNSType snsType, string text, string pathImage)
    {
        string method = methodName(snsType);
        jo ??= NativeBridge.Of(Engine).CreateObject(CLASS_NAME);
        if (jo is null)
            Engine.Log.Warning("Share plug-in not available: " + CLASS_NAME);
        else
        {
            try
            {
                jo.Call(method, text, pathImage);
            }
            catch (Exception ex)
            {
                Engine.Log.Warning("Share plug-in call " + method + " failed: " + ex.Message);
            }
        }
        yield return null;
    }
}
