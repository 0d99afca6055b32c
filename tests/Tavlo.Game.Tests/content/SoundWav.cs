using System.Buffers.Binary;
using System.Numerics;

namespace Tavlo.Game.Tests;

/// <summary>Reads a 16-bit PCM WAV back, checking its header on the way, and measures it.</summary>
internal sealed class SoundWav
{
    private SoundWav(int rate, float[] left, float[] right)
    {
        Rate = rate;
        Left = left;
        Right = right;
    }

    public int Rate { get; }

    public float[] Left { get; }

    public float[] Right { get; }

    public int Length => Left.Length;

    public double Seconds => Length / (double)Rate;

    public static SoundWav Parse(byte[] bytes)
    {
        ReadOnlySpan<byte> b = bytes;
        Assert.True(b[..4].SequenceEqual("RIFF"u8) && b[8..12].SequenceEqual("WAVE"u8), "not a RIFF/WAVE file");
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b[4..]));
        Assert.True(b[12..16].SequenceEqual("fmt "u8));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(b[16..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b[20..]));
        int channels = BinaryPrimitives.ReadInt16LittleEndian(b[22..]);
        int rate = BinaryPrimitives.ReadInt32LittleEndian(b[24..]);
        int bits = BinaryPrimitives.ReadInt16LittleEndian(b[34..]);
        Assert.Equal((2, 32000, 16), (channels, rate, bits));
        Assert.Equal(rate * 4, BinaryPrimitives.ReadInt32LittleEndian(b[28..]));
        Assert.Equal(4, BinaryPrimitives.ReadInt16LittleEndian(b[32..]));
        Assert.True(b[36..40].SequenceEqual("data"u8));
        int data = BinaryPrimitives.ReadInt32LittleEndian(b[40..]);
        Assert.Equal(bytes.Length - 44, data);
        int frames = data / 4;
        var left = new float[frames];
        var right = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            left[i] = BinaryPrimitives.ReadInt16LittleEndian(b[(44 + 4 * i)..]) / 32768f;
            right[i] = BinaryPrimitives.ReadInt16LittleEndian(b[(46 + 4 * i)..]) / 32768f;
        }
        return new SoundWav(rate, left, right);
    }

    public float Peak() => Math.Max(Left.Max(Math.Abs), Right.Max(Math.Abs));

    public double Rms() => Math.Sqrt((Left.Sum(x => (double)x * x) + Right.Sum(x => (double)x * x)) / (2.0 * Length));

    /// <summary>The RMS of the loudest window of <paramref name="seconds"/>: how loud the sound gets.</summary>
    public double LoudestWindowRms(double seconds, out int start)
    {
        int w = Math.Min(Length, (int)(seconds * Rate));
        double best = -1;
        start = 0;
        for (int i = 0; i + w <= Length; i += Math.Max(1, w / 4))
        {
            double e = 0;
            for (int j = i; j < i + w; j++)
                e += Left[j] * (double)Left[j] + Right[j] * (double)Right[j];
            if (e > best)
            {
                best = e;
                start = i;
            }
        }
        return Math.Sqrt(best / (2.0 * w));
    }

    /// <summary>The magnitude spectrum of 4096 mono samples from <paramref name="start"/>, Hann-windowed.</summary>
    public double[] Spectrum(int start)
    {
        const int n = 4096;
        var x = new Complex[n];
        for (int i = 0; i < n; i++)
        {
            int k = Math.Min(Length - 1, start + i);
            double hann = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1));
            x[i] = (Left[k] + Right[k]) * 0.5 * hann;
        }
        Fft(x);
        return x.Take(n / 2).Select(c => c.Magnitude).ToArray();
    }

    public double BinHz => Rate / 4096.0;

    private static void Fft(Complex[] x)
    {
        int n = x.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
                j ^= bit;
            j ^= bit;
            if (i < j)
                (x[i], x[j]) = (x[j], x[i]);
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            Complex w = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (int i = 0; i < n; i += len)
            {
                Complex u = 1;
                for (int k = 0; k < len / 2; k++)
                {
                    Complex a = x[i + k], b = x[i + k + len / 2] * u;
                    x[i + k] = a + b;
                    x[i + k + len / 2] = a - b;
                    u *= w;
                }
            }
        }
    }
}
