namespace Tavlo.ContentBuilder.Audio;

/// <summary>The one format every sound is written in: 16-bit PCM, stereo, 32 kHz.</summary>
public static class AudioFormat
{
    /// <summary>32 kHz keeps bells and hats bright while a minute of stereo music stays under 8 MB.</summary>
    public const int SampleRate = 32000;

    public const int Channels = 2;

    public const int BitsPerSample = 16;

    public static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);
}
