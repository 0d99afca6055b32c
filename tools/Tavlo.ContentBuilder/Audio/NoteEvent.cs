namespace Tavlo.ContentBuilder.Audio;

/// <summary>One note of a track: start and length in beats, pitch as a MIDI number, velocity 0–1.</summary>
public readonly record struct NoteEvent(double Beat, double Beats, double Midi, float Velocity);
