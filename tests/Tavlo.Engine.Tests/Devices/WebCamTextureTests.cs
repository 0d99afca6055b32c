using Tavlo.Engine.Devices;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Logging;

namespace Tavlo.Engine.Tests.Devices;

public sealed class WebCamTextureTests
{
    private sealed class BrokenCameras : ICameraDevices
    {
        public IReadOnlyList<CameraDeviceInfo> Devices { get; } = [new("Broken", false)];

        public ICameraStream Open(string? deviceName, int requestedWidth, int requestedHeight, int requestedFps)
            => throw new IOException("the device is busy");
    }

    [Fact]
    public void APlayingCameraReadsAsStartingUntilItsFirstFrameThenShowsEachNewFrame()
    {
        var cameras = new SyntheticCameraDevices();
        using var host = new HeadlessHost(options: new EngineOptions { Cameras = cameras });
        var camera = new WebCamTexture(host.Engine, null, 1280, 720, 60);

        Assert.Equal((16, 16), (camera.Width, camera.Height));
        camera.Play();
        Assert.True(camera.IsPlaying);
        Assert.Equal(SyntheticCameraDevices.DeviceName, camera.DeviceName);
        Assert.Null(camera.Texture);

        host.Step();
        var texture = camera.Texture!;
        Assert.Equal((640, 360), (camera.Width, camera.Height));
        var firstFrame = texture.Image!.Pixels.ToArray();
        int version = texture.Version;

        host.Step();
        Assert.Same(texture, camera.Texture);
        Assert.True(texture.Version > version);
        Assert.NotEqual(firstFrame, texture.Image!.Pixels);

        camera.Stop();
        version = texture.Version;
        host.Step(3);
        Assert.False(camera.IsPlaying);
        Assert.Equal(version, texture.Version);
        Assert.Same(texture, camera.Texture);

        camera.Release();
        Assert.True(texture.IsReleased);
        Assert.False(cameras.Opened[0].IsStarted);
    }

    [Fact]
    public void ALiveCameraFillsTheSameFramesAgainInsteadOfAllocatingOneEachFrame()
    {
        using var host = new HeadlessHost(options: new EngineOptions { Cameras = new SyntheticCameraDevices() });
        var camera = new WebCamTexture(host.Engine, null, 1280, 720, 60);
        camera.Play();
        host.Step(3);
        long frameBytes = camera.Texture!.Image!.Pixels.Length;

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(30);

        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < frameBytes, "30 frames of a live camera allocated a frame's worth or more");
        var shown = camera.Texture.Image.Pixels.ToArray();
        host.Step();
        Assert.NotEqual(shown, camera.Texture.Image.Pixels);
    }

    [Fact]
    public void ACameraThatCannotBeOpenedIsLoggedOnceAndStaysStopped()
    {
        using var host = new HeadlessHost(options: new EngineOptions { Cameras = new BrokenCameras() });
        var camera = new WebCamTexture(host.Engine, "Broken", 1280, 720, 60);

        camera.Play();
        camera.Play();
        host.Step();

        Assert.False(camera.IsPlaying);
        Assert.True(camera.HasFailed);
        Assert.Equal(16, camera.Width);
        var error = Assert.Single(host.LogSink.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("the device is busy", error.Message);
    }

    [Theory]
    [InlineData("never sends a frame", 0)]
    [InlineData("stops after a few frames", 5)]
    public void ACameraThatGoesSilentCountsAsFailedAfterTheTimeoutOfGameTime(string _, int frames)
    {
        var cameras = new SyntheticCameraDevices { FramesBeforeSilence = frames };
        using var host = new HeadlessHost(options: new EngineOptions { Cameras = cameras });
        var camera = new WebCamTexture(host.Engine, null, 1280, 720, 60) { FrameTimeout = 2f };
        camera.Play();
        host.Step(frames);

        host.StepSeconds(1.9f);
        Assert.True(camera.IsPlaying);
        Assert.False(camera.HasFailed);

        host.StepSeconds(0.2f);
        Assert.True(camera.HasFailed);
        Assert.False(camera.IsPlaying);
        Assert.False(cameras.Opened[0].IsStarted);
        Assert.Single(host.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("no"));
        camera.Play();
        Assert.False(camera.IsPlaying);
    }

    [Fact]
    public void TheTestPatternKeepsTheRequestedProportionsAndReportsTheTurnAndMirrorItWasGiven()
    {
        var cameras = new SyntheticCameraDevices { RotationAngle = 90, VerticallyMirrored = true };
        using var stream = cameras.Open(null, 1280, 960, 30);
        stream.Start();

        Assert.True(stream.TryTakeFrame(out var frame));
        Assert.Equal((640, 480), (frame!.Width, frame.Height));
        Assert.Equal(90, stream.RotationAngle);
        Assert.True(stream.VerticallyMirrored);
        stream.Stop();
        Assert.False(stream.TryTakeFrame(out _));
    }

    [Fact]
    public void AnEngineWithoutCamerasListsNone()
    {
        using var host = new HeadlessHost();

        Assert.Empty(host.Engine.Cameras.Devices);
    }
}
