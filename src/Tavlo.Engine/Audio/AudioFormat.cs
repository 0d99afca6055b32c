namespace Tavlo.Engine.Audio;

/// <summary>How an <see cref="AudioClip"/>'s bytes are encoded.</summary>
public enum AudioFormat
{
    Wav,
    Ogg,
}
