using Tavlo.Engine.Platform;

namespace Tavlo.Game.Tests;

/// <summary>A share plug-in that keeps every call (the method name and its arguments) and, given an answer, sends it back as the plug-in would.</summary>
public sealed class RecordingSharePlugin : INativeObject
{
    public List<(string Method, string Text, string ImagePath)> Calls { get; } = [];

    public NativeBridge? Bridge { get; set; }

    /// <summary>Sent to "SNSListener" after each share; none when null.</summary>
    public string? Answer { get; set; }

    public void Call(string method, params object?[] args)
    {
        Calls.Add((method, args.Length > 0 ? (string)args[0]! : "", args.Length > 1 ? (string)args[1]! : ""));
        if (method != SNSModule.OPEN_FOLDER_METHOD && Answer is not null)
            Bridge?.SendMessage(SNSModule.LISTENER_NAME, nameof(SNSModule.OnShared), Answer);
    }
}
