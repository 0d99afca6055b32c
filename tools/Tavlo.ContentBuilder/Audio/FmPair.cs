namespace Tavlo.ContentBuilder.Audio;

/// <summary>
/// One carrier–modulator pair of an FM voice: frequency ratios to the note, the modulation index at
/// the strike and how fast it falls (seconds), the pair's level and its amplitude decay time.
/// </summary>
public readonly record struct FmPair(double Carrier, double Modulator, double Index, double IndexDecay, double Level, double Decay);
