namespace Tavlo.Engine.Audio;

/// <summary>What a sound source plays, for the volume of its kind in the <see cref="SoundMix"/>.</summary>
public enum SoundKind
{
    Effect,
    Music,
}
