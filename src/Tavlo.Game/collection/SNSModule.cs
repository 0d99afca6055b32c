using System.Collections;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Platform;

namespace Tavlo.Game;

/// <summary>
/// The bridge to the native share plug-in, living on the scene object "SNSListener" where the plug-in
/// sends its answers, which go to the callback of the share they answer. The plug-in object is made
/// on the first share and kept for the process.
/// </summary>
public class SNSModule : Behaviour
{
    public const string CLASS_NAME = "com.lanternforge.TwitterPlugin.TwitterPlugin";
    public const string LISTENER_NAME = "SNSListener";
    /// <summary>The plug-in method that shows the folder where it keeps the shared pictures.</summary>
    public const string OPEN_FOLDER_METHOD = "openShareFolder";

    private static INativeObject? jo;
    private static SNSModule? s_instance;
    private static (SNSType Type, ShareSNSDelegate CallBack)? s_waiting;

    static SNSModule() => GameRuntime.RegisterReset(() =>
    {
        jo = null;
        s_instance = null;
        s_waiting = null;
    });

    /// <summary>Hands <paramref name="message"/> and the picture at <paramref name="pathImage"/> to the plug-in's method for <paramref name="snsType"/>.</summary>
    public static void Share(SNSType snsType, string message, string url, string pathImage, ShareSNSDelegate fCallBackShare)
    {
        s_instance = BaseUtils.RegisterListener<SNSModule>(LISTENER_NAME);
        s_waiting = (snsType, fCallBackShare);
        s_instance.StartTask(s_instance.shareTask(snsType, message + "\n" + url, pathImage));
    }

    /// <summary>Asks the plug-in to show its share folder; false when there is no plug-in that can.</summary>
    public static bool openShareFolder()
    {
        if (jo is null)
            return false;
        try
        {
            jo.Call(OPEN_FOLDER_METHOD);
            return true;
        }
        catch (Exception ex)
        {
            GameRuntime.Log.Warning("Share plug-in call " + OPEN_FOLDER_METHOD + " failed: " + ex.Message);
            return false;
        }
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

    /// <summary>The plug-in's answer, handed to the waiting share's callback once.</summary>
    public void OnShared(string result) => answer(ShareAnswer.parse(result));

    private static void answer(ShareAnswer outcome)
    {
        if (s_waiting is not { } waiting)
            return;
        s_waiting = null;
        waiting.CallBack(waiting.Type, outcome);
    }

    private IEnumerator shareTask(SNSType snsType, string text, string pathImage)
    {
        string method = methodName(snsType);
        jo ??= NativeBridge.Of(Engine).CreateObject(CLASS_NAME);
        if (jo is null)
        {
            Engine.Log.Warning("Share plug-in not available: " + CLASS_NAME);
            answer(ShareAnswer.FAILURE);
        }
        else
        {
            try
            {
                jo.Call(method, text, pathImage);
            }
            catch (Exception ex)
            {
                Engine.Log.Warning("Share plug-in call " + method + " failed: " + ex.Message);
                answer(ShareAnswer.FAILURE);
            }
        }
        yield return null;
    }
}
