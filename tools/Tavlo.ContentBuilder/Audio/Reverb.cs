/*
 * Turns a stereo send into a wet-only stereo signal, leaving the dry mix to the caller. Process
 * sums both channels to mono and runs Side once per channel, with longer delays on the right.
 * Delay lines are local to Side, so nothing carries over between calls. The output is as long as
 * the input, so a tail is kept only where the input ends in enough silence.
 */
namespace Tavlo.ContentBuilder.Audio;

/// <summary>
/// A Schroeder–Moorer network (eight damped combs into four all-passes per side, the right side's
/// delays a little longer for width), tuned for 32 kHz. Linear and time-invariant, so a loop's
/// reverb tail can be folded back onto its start.
/// </summary>
public sealed class Reverb
{
    private static readonly int[] CombTunings = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllPassTunings = [556, 441, 341, 225];
    private const int StereoSpread = 23;
    private const float InputGain = 0.015f;

    private readonly float _feedback;
    private readonly float _damp;

    public Reverb(float roomSize = 0.8f, float damping = 0.4f)
    {
        // The default 0.8 gives 0.924 and a room size of 1 gives 0.98; feedback must stay below 1
        // or the combs stop decaying.
        _feedback = roomSize * 0.28f + 0.7f;
        _damp = damping * 0.4f;
    }

    public StereoBuffer Process(StereoBuffer input)
    {
        var output = new StereoBuffer(input.Length);
        float[] mono = new float[input.Length];
        for (int i = 0; i < mono.Length; i++)
            mono[i] = (input.Left[i] + input.Right[i]) * InputGain;
        Side(mono, output.Left, 0);
        Side(mono, output.Right, StereoSpread);
        return output;
    }

    private void Side(float[] input, float[] output, int spread)
    {
        // Tunings are sample counts at 44.1 kHz; at 32 kHz the first comb's 1116 becomes 809.
        double scale = AudioFormat.SampleRate / 44100.0;
        foreach (int tuning in CombTunings)
        {
            var line = new float[(int)((tuning + spread) * scale)];
            int at = 0;
            float store = 0f;
            for (int i = 0; i < input.Length; i++)
            {
                float y = line[at];
                output[i] += y;
                store = y * (1f - _damp) + store * _damp;
                line[at] = input[i] + store * _feedback;
                if (++at == line.Length)
                    at = 0;
            }
        }
        // The combs ran in parallel and summed into output; these stages run in series, each
        // rewriting output in place.
        foreach (int tuning in AllPassTunings)
        {
            var line = new float[(int)((tuning + spread) * scale)];
            int at = 0;
            for (int i = 0; i < output.Length; i++)
            {
                float delayed = line[at];
                float x = output[i];
                output[i] = delayed - x;
                line[at] = x + delayed * 0.5f;
                if (++at == line.Length)
                    at = 0;
            }
        }
    }
}
