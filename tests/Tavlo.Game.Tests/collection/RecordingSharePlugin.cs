using Tavlo.Engine.Platform;

namespace Tavlo.Game.Tests;

/// <summary>A share plug-in that keeps every call: the method name and its two arguments.</summary>
public sealed class RecordingSharePlugin : INativeObject
{
    public List<(string Method, string Text, string ImagePath)> Calls { get; } = [];

    public void Call(string method, params object?[] args) => Calls.Add((method, (string)args[0]!, (string)args[1]!));
}
