namespace Tavlo.ContentBuilder.Audio;

/// <summary>
/// The final levels: music at a quiet, even loudness under a low ceiling, effects brought up to just
/// under full scale, so effects always stand out over the music and nothing clips.
/// </summary>
public static class Mixdown
{
    public const float MusicRms = 0.08f;
    public const float MusicCeiling = 0.5f;
    public const float EffectPeak = 0.89f;

    public static StereoBuffer Music(StereoBuffer buffer, bool loop)
    {
        double rms = buffer.Rms();
        if (rms > 0.0)
            buffer.Scale((float)(MusicRms / rms));
        Limiter.Apply(buffer, MusicCeiling, loop);
        return buffer;
    }

    public static StereoBuffer Effect(StereoBuffer buffer, bool loop = false)
    {
        if (!loop)
            buffer.FadeEnds(0.0015, Math.Min(0.05, buffer.Seconds * 0.2));
        float peak = buffer.Peak();
        if (peak > 0f)
            buffer.Scale(EffectPeak / peak);
        Limiter.Apply(buffer, EffectPeak, loop);
        return buffer;
    }
}
