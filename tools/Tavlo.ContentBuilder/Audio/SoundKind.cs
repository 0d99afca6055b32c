/*
 * Marks a sound as music or effect, separately from looping.
 */
namespace Tavlo.ContentBuilder.Audio;

public enum SoundKind
{
    Music,
    Effect,
}
