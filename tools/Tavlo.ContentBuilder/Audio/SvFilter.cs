/*
 * Filters a signal one sample at a time. Set turns cutoff and q into coefficients without touching
 * the two integrator states, so the cutoff can move in mid-signal. Process advances those states
 * and leaves all three outputs in Low, Band and High; LowPass, BandPass and HighPass each call it,
 * so use one of them per sample and read the others from the properties.
 */
namespace Tavlo.ContentBuilder.Audio;

/// <summary>A trapezoidal state-variable filter: stable under fast cutoff sweeps, which the whooshes need.</summary>
public sealed class SvFilter
{
    private double _ic1;
    private double _ic2;
    private double _g;
    private double _k = 1.4;
    private double _a1;
    private double _a2;
    private double _a3;

    public double Low { get; private set; }

    public double Band { get; private set; }

    public double High { get; private set; }

    public SvFilter(double cutoff, double q = 0.707) => Set(cutoff, q);

    public void Set(double cutoff, double q = 0.707)
    {
        // The upper clamp keeps the tangent's argument at 0.45π or less, short of its pole at π/2,
        // so _g stays below about 6.32.
        double fc = Math.Clamp(cutoff, 10.0, AudioFormat.SampleRate * 0.45);
        _g = Math.Tan(Math.PI * fc / AudioFormat.SampleRate);
        _k = 1.0 / Math.Max(q, 0.1);
        _a1 = 1.0 / (1.0 + _g * (_g + _k));
        _a2 = _g * _a1;
        _a3 = _g * _a2;
    }

    public void Process(double input)
    {
        double v3 = input - _ic2;
        double v1 = _a1 * _ic1 + _a2 * v3;
        double v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2.0 * v1 - _ic1;
        _ic2 = 2.0 * v2 - _ic2;
        Low = v2;
        Band = v1;
        High = input - _k * v1 - v2;
    }

    public double LowPass(double input)
    {
        Process(input);
        return Low;
    }

    public double BandPass(double input)
    {
        Process(input);
        return Band;
    }

    public double HighPass(double input)
    {
        Process(input);
        return High;
    }
}
