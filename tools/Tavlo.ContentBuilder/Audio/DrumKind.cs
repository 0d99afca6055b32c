/*
 * Names the drum voices that a DrumInstrument can be built with.
 */
namespace Tavlo.ContentBuilder.Audio;

public enum DrumKind
{
    Kick,
    Snare,
    ClosedHat,
    OpenHat,
    Shaker,
    Tom,
    Clap,
}
