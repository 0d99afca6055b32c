using Tavlo.Engine.Audio;
using Tavlo.Engine.Devices;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Input;
using Tavlo.Engine.Logging;
using Tavlo.Engine.Platform;
using Tavlo.Engine.Typography;
using Tavlo.Engine.Video;

namespace Tavlo.Engine.Hosting;

/// <summary>What an engine is built from. Services and devices are added as the engine grows.</summary>
public sealed record EngineOptions
{
    public Log Log { get; init; } = new();

    public float MaxDeltaTime { get; init; } = 0.5f;

    /// <summary>The drawing backend; null: a <see cref="NullGraphicsDevice"/>.</summary>
    public IGraphicsDevice? Graphics { get; init; }

    /// <summary>The input backend; null: a <see cref="SimulatedInputDevice"/> that reports nothing until scripted.</summary>
    public IInputDevice? InputDevice { get; init; }

    /// <summary>The interface faces; null: the bundled ones (or a system CJK font), loaded on first use.</summary>
    public FontLibrary? Fonts { get; init; }

    /// <summary>The interface faces being read on a worker (a program starts this before its window opens); used when <see cref="Fonts"/> is null.</summary>
    public Task<FontLibrary>? FontsReading { get; init; }

    /// <summary>The sound backend; null: a <see cref="NullAudioDevice"/>.</summary>
    public IAudioDevice? Audio { get; init; }

    /// <summary>Persistent data, streaming assets and resources; null: <see cref="AppFolders.Default"/> without an override.</summary>
    public AppFolders? Folders { get; init; }

    /// <summary>The local date-time; null: the system clock.</summary>
    public IClock? Clock { get; init; }

    /// <summary>Random draws; null: an unseeded source.</summary>
    public IRandomSource? Random { get; init; }

    /// <summary>Network reachability; null: asks the operating system.</summary>
    public INetworkReachability? Network { get; init; }

    /// <summary>Movie decoding; null: a <see cref="NullVideoDecoderFactory"/>, on which every movie fails at once.</summary>
    public IVideoDecoderFactory? VideoDecoders { get; init; }

    /// <summary>The cameras; null: <see cref="NoCameraDevices"/>.</summary>
    public ICameraDevices? Cameras { get; init; }

    /// <summary>The motion sensor; null: <see cref="NoGyroscope"/>.</summary>
    public IGyroscopeDevice? Gyroscope { get; init; }

    /// <summary>Runtime permissions; null: everything granted.</summary>
    public IPermissions? Permissions { get; init; }

    /// <summary>The window the game may change; null: a <see cref="HeadlessWindowControl"/>.</summary>
    public IWindowControl? Window { get; init; }

    /// <summary>
    /// After each scene change, a full compacting collection that gives freed memory back to the
    /// system. The change happens under a transition cover, so the pause is not seen; without it a
    /// quiet scene allocates too little for the collector ever to return what the last one used.
    /// </summary>
    public bool CollectOnSceneChange { get; init; }
}
