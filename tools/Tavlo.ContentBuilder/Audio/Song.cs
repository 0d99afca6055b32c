namespace Tavlo.ContentBuilder.Audio;

/// <summary>
/// A piece: a tempo, a metre, a number of bars and tracks of notes. Renders the tracks side by side,
/// pans them, sends them into one reverb and, for a loop, folds the tail back onto bar 1.
/// </summary>
public sealed class Song(double bpm, int beatsPerBar, int bars, int seed)
{
    private readonly List<SongTrack> _tracks = [];

    public double SecondsPerBeat => 60.0 / bpm;

    public int BeatsPerBar => beatsPerBar;

    public double Beats => bars * beatsPerBar;

    public double Seconds => Beats * SecondsPerBeat;

    public Reverb Reverb { get; init; } = new();

    /// <summary>Timing jitter in seconds, so repeated figures do not sound machine-stamped.</summary>
    public double Humanise { get; init; } = 0.004;

    public SongTrack Track(Instrument instrument, float gain, float pan = 0f, float reverb = 0.2f)
    {
        var track = new SongTrack(instrument, gain, pan, reverb);
        _tracks.Add(track);
        return track;
    }

    public double Bar(int bar) => bar * beatsPerBar;

    /// <summary>Renders the piece. A loop is exactly <see cref="Seconds"/> long and seamless.</summary>
    public StereoBuffer Render(bool loop, double tailSeconds = 5.0)
    {
        int loopLength = AudioFormat.Samples(Seconds);
        int total = loopLength + AudioFormat.Samples(tailSeconds);
        var dryTracks = new StereoBuffer[_tracks.Count];
        Parallel.For(0, _tracks.Count, t => dryTracks[t] = RenderTrack(_tracks[t], t, total));
        var dry = new StereoBuffer(total);
        var send = new StereoBuffer(total);
        for (int t = 0; t < _tracks.Count; t++)
        {
            dry.Add(dryTracks[t], 0, 1f);
            send.Add(dryTracks[t], 0, _tracks[t].ReverbSend);
        }
        StereoBuffer wet = Reverb.Process(send);
        dry.Add(wet, 0, 1f);
        return loop ? dry.FoldLoop(loopLength) : dry;
    }

    private StereoBuffer RenderTrack(SongTrack track, int index, int total)
    {
        var mono = new float[total];
        var jitter = new Noise(seed, 1000 + index);
        for (int n = 0; n < track.Notes.Count; n++)
        {
            NoteEvent note = track.Notes[n];
            double start = note.Beat * SecondsPerBeat + jitter.Range(-1f, 1f) * Humanise;
            float velocity = note.Velocity * jitter.Range(0.92f, 1f);
            float[] samples = track.Instrument.Render(
                Instrument.Frequency(note.Midi), note.Beats * SecondsPerBeat * track.Legato, velocity, seed * 7919 + index * 104729 + n);
            int offset = Math.Max(0, AudioFormat.Samples(start));
            int end = Math.Min(samples.Length, total - offset);
            for (int i = 0; i < end; i++)
                mono[offset + i] += samples[i];
        }
        var stereo = new StereoBuffer(total);
        stereo.Add(mono, 0, track.Gain, track.Pan);
        return stereo;
    }
}
