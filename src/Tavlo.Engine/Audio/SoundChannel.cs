namespace Tavlo.Engine.Audio;

/// <summary>What a sound source plays: music or an effect, for its volume in the <see cref="SoundMix"/>.</summary>
public enum SoundChannel
{
    Effect,
    Music,
}
