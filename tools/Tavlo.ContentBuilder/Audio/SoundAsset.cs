namespace Tavlo.ContentBuilder.Audio;

/// <summary>One sound the builder writes: its file name without ".wav", what it is, whether it loops.</summary>
public sealed record SoundAsset(string Name, SoundKind Kind, bool Loops, Func<StereoBuffer> Render);
