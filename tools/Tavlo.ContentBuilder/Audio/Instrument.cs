namespace Tavlo.ContentBuilder.Audio;

/// <summary>Something that renders one note to a mono signal, release tail included.</summary>
public abstract class Instrument
{
    /// <summary>Renders a note of <paramref name="frequency"/> Hz held <paramref name="held"/> seconds.</summary>
    public abstract float[] Render(double frequency, double held, float velocity, int seed);

    public static double Frequency(double midi) => 440.0 * Math.Pow(2.0, (midi - 69.0) / 12.0);
}
