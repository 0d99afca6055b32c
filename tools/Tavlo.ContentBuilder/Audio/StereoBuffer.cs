namespace Tavlo.ContentBuilder.Audio;

/// <summary>Two channels of float samples at <see cref="AudioFormat.SampleRate"/>.</summary>
public sealed class StereoBuffer
{
    public StereoBuffer(int length)
    {
        Left = new float[length];
        Right = new float[length];
    }

    public float[] Left { get; }

    public float[] Right { get; }

    public int Length => Left.Length;

    public double Seconds => Length / (double)AudioFormat.SampleRate;

    /// <summary>Mixes a mono signal in at <paramref name="offset"/> with a constant-power pan in [-1, 1].</summary>
    public void Add(ReadOnlySpan<float> mono, int offset, float gain, float pan)
    {
        double angle = (Math.Clamp(pan, -1f, 1f) + 1.0) * Math.PI / 4.0;
        float gl = (float)(Math.Cos(angle) * Math.Sqrt(2.0)) * gain;
        float gr = (float)(Math.Sin(angle) * Math.Sqrt(2.0)) * gain;
        int start = Math.Max(0, -offset);
        int end = Math.Min(mono.Length, Length - offset);
        for (int i = start; i < end; i++)
        {
            Left[offset + i] += mono[i] * gl;
            Right[offset + i] += mono[i] * gr;
        }
    }

    public void Add(StereoBuffer other, int offset, float gain)
    {
        int end = Math.Min(other.Length, Length - offset);
        for (int i = Math.Max(0, -offset); i < end; i++)
        {
            Left[offset + i] += other.Left[i] * gain;
            Right[offset + i] += other.Right[i] * gain;
        }
    }

    public void Scale(float gain)
    {
        for (int i = 0; i < Length; i++)
        {
            Left[i] *= gain;
            Right[i] *= gain;
        }
    }

    public float Peak()
    {
        float peak = 0f;
        for (int i = 0; i < Length; i++)
            peak = Math.Max(peak, Math.Max(Math.Abs(Left[i]), Math.Abs(Right[i])));
        return peak;
    }

    public double Rms()
    {
        double sum = 0.0;
        for (int i = 0; i < Length; i++)
            sum += Left[i] * (double)Left[i] + Right[i] * (double)Right[i];
        return Length == 0 ? 0.0 : Math.Sqrt(sum / (2.0 * Length));
    }

    /// <summary>
    /// Cuts the buffer to one loop and adds everything that rang past the loop's end back onto its
    /// start, which is what a player hears from the second time round: the seam then has no gap.
    /// </summary>
    public StereoBuffer FoldLoop(int loopLength)
    {
        var loop = new StereoBuffer(loopLength);
        for (int i = 0; i < Length; i++)
        {
            int j = i % loopLength;
            loop.Left[j] += Left[i];
            loop.Right[j] += Right[i];
        }
        return loop;
    }

    public StereoBuffer Trim(int length)
    {
        var trimmed = new StereoBuffer(length);
        int n = Math.Min(length, Length);
        Array.Copy(Left, trimmed.Left, n);
        Array.Copy(Right, trimmed.Right, n);
        return trimmed;
    }

    /// <summary>Raised-cosine fades at both ends, so a one-shot starts and stops without a click.</summary>
    public void FadeEnds(double fadeInSeconds, double fadeOutSeconds)
    {
        int fadeIn = Math.Min(Length, AudioFormat.Samples(fadeInSeconds));
        int fadeOut = Math.Min(Length, AudioFormat.Samples(fadeOutSeconds));
        for (int i = 0; i < fadeIn; i++)
        {
            float g = (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fadeIn));
            Left[i] *= g;
            Right[i] *= g;
        }
        for (int i = 0; i < fadeOut; i++)
        {
            float g = (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fadeOut));
            Left[Length - 1 - i] *= g;
            Right[Length - 1 - i] *= g;
        }
    }
}
