namespace Tavlo.ContentBuilder.Audio;

/// <summary>
/// A look-ahead peak limiter. The gain is the running minimum of the needed gain over the look-ahead,
/// smoothed by a box of the same length, so it is never above what a sample needs and never steps.
/// For loops it runs round the buffer as a circle, so the seam sees the same gain on both sides.
/// </summary>
public static class Limiter
{
    public static void Apply(StereoBuffer buffer, float ceiling, bool circular, double releaseSeconds = 0.12)
    {
        int n = buffer.Length;
        if (n == 0)
            return;
        int look = Math.Min(n, AudioFormat.Samples(0.003));
        var need = new float[n];
        for (int i = 0; i < n; i++)
        {
            float peak = Math.Max(Math.Abs(buffer.Left[i]), Math.Abs(buffer.Right[i]));
            need[i] = peak > ceiling ? ceiling / peak : 1f;
        }
        var ahead = new float[n];
        for (int i = 0; i < n; i++)
        {
            float m = 1f;
            for (int j = 0; j <= look; j++)
            {
                int k = i + j;
                if (k >= n)
                {
                    if (!circular)
                        break;
                    k -= n;
                }
                m = Math.Min(m, need[k]);
            }
            ahead[i] = m;
        }
        float release = (float)(1.0 - Math.Exp(-1.0 / (releaseSeconds * AudioFormat.SampleRate)));
        var held = new float[n];
        float g = 1f;
        for (int pass = circular ? 2 : 1; pass > 0; pass--)
        {
            for (int i = 0; i < n; i++)
            {
                g = Math.Min(ahead[i], g + (1f - g) * release);
                held[i] = g;
            }
        }
        double sum = 0.0;
        for (int j = 0; j <= look; j++)
            sum += Back(held, -j, circular);
        for (int i = 0; i < n; i++)
        {
            float gain = (float)(sum / (look + 1));
            buffer.Left[i] *= gain;
            buffer.Right[i] *= gain;
            sum += Back(held, i + 1, circular) - Back(held, i - look, circular);
        }
    }

    private static float Back(float[] held, int i, bool circular)
    {
        int n = held.Length;
        if (i >= n)
            return circular ? held[i - n] : held[n - 1];
        if (i < 0)
            return circular ? held[i + n] : held[0];
        return held[i];
    }
}
