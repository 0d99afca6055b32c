using Tavlo.Engine.Hosting;
using Tavlo.Engine.Logging;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Platform;

namespace Tavlo.Engine.Tests.Platform;

public sealed class NativeBridgeTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private NativeBridge Bridge => NativeBridge.Of(_host.Engine);

    private sealed class Receiver : Behaviour
    {
        public readonly List<(string Text, int Frame)> Received = [];

        public void OnShared(string result) => Received.Add((result, (int)Engine.Time.FrameCount));

        public void Throws(string result) => throw new InvalidOperationException("broken " + result);
    }

    private sealed class Plugin : INativeObject
    {
        public void Call(string method, params object?[] args)
        {
        }
    }

    [Fact]
    public void ClassesAreMadeByNameAndAnUnknownNameMakesNothing()
    {
        Bridge.Register("com.example.Share", () => new Plugin());

        Assert.IsType<Plugin>(Bridge.CreateObject("com.example.Share"));
        Assert.NotSame(Bridge.CreateObject("com.example.Share"), Bridge.CreateObject("com.example.Share"));
        Assert.Null(Bridge.CreateObject("com.example.Other"));
        Assert.Same(Bridge, NativeBridge.Of(_host.Engine));
    }

    [Fact]
    public async Task MessageFromAnotherThreadReachesItsObjectOnALaterFrameOnTheEngineThread()
    {
        var receiver = _host.Engine.CreateObject("SNSListener").AddComponent(new Receiver());
        _host.Step();
        long sentAt = _host.Engine.Time.FrameCount;

        await Task.Run(() => Bridge.SendMessage("SNSListener", "OnShared", "ok"));
        Assert.Empty(receiver.Received);
        _host.Step();

        Assert.Equal([("ok", (int)sentAt + 1)], receiver.Received);
    }

    [Theory]
    [InlineData("Nobody", "OnShared", "no object of that name")]
    [InlineData("SNSListener", "Missing", "the object has no such method")]
    public void MessageWithoutItsReceiverIsDroppedWithAWarning(string objectName, string method, string warning)
    {
        var receiver = _host.Engine.CreateObject("SNSListener").AddComponent(new Receiver());
        Bridge.SendMessage(objectName, method, "ok");
        _host.Step();

        Assert.Empty(receiver.Received);
        Assert.Contains(_host.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(warning));
    }

    [Fact]
    public void ReceiverThatThrowsIsLoggedAndTheNextMessageStillArrives()
    {
        var receiver = _host.Engine.CreateObject("SNSListener").AddComponent(new Receiver());
        Bridge.SendMessage("SNSListener", "Throws", "x");
        Bridge.SendMessage("SNSListener", "OnShared", "after");
        _host.Step();

        Assert.Equal(["after"], receiver.Received.Select(r => r.Text));
        Assert.Contains(_host.LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("SNSListener.Throws"));
    }
}
