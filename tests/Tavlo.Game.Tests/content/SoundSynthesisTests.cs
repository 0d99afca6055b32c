using Tavlo.ContentBuilder.Audio;

namespace Tavlo.Game.Tests;

/// <summary>The synthesiser's parts on small fixtures, where a fault shows more plainly than in a whole piece.</summary>
public sealed class SoundSynthesisTests
{
    [Theory]
    [InlineData("c4", 60)]
    [InlineData("a4", 69)]
    [InlineData("f#5", 78)]
    [InlineData("bb3", 58)]
    [InlineData("c#-1", 1)]
    public void PitchesReadAsMidiNumbers(string pitch, int midi) => Assert.Equal(midi, Notation.Midi(pitch));

    [Fact]
    public void LinesAndChordsReadAsWrittenAndBadTextIsNamed()
    {
        NoteEvent[] line = Notation.Line(4, "e5:1 r:.5 ,g5:.5 c6:2!", 0.8f).ToArray();
        Assert.Equal([4.0, 5.5, 6.0], line.Select(n => n.Beat));
        Assert.Equal([76.0, 79.0, 84.0], line.Select(n => n.Midi));
        Assert.True(line[1].Velocity < 0.8f && line[2].Velocity > 0.8f);
        Assert.Equal([62, 66, 69], Notation.Voicing("D", 64));
        Assert.Equal([9, 0, 4, 7], Notation.Chord("Am7").Intervals.Select(i => (9 + i) % 12));
        Assert.Contains("\"e5\"", Assert.Throws<FormatException>(() => Notation.Line(0, "e5").ToList()).Message);
        Assert.Contains("Cwobble", Assert.Throws<FormatException>(() => Notation.Chord("Cwobble")).Message);
    }

    [Fact]
    public void ALoopFoldsItsRingingTailOntoBarOne()
    {
        Song Ringing()
        {
            var song = new Song(120, 4, 1, 1) { Humanise = 0 };
            song.Track(FmInstrument.Bell(), 0.5f, 0f, 0.5f).Play(3, 1, 72);
            return song;
        }
        StereoBuffer loop = Ringing().Render(loop: true);
        StereoBuffer cut = Ringing().Render(loop: false).Trim(loop.Length);
        Assert.Equal(AudioFormat.Samples(2.0), loop.Length);
        double Jump(StereoBuffer b) => Math.Abs(b.Left[0] - b.Left[^1]);
        double step = Enumerable.Range(1, loop.Length - 1).Max(i => Math.Abs(loop.Left[i] - loop.Left[i - 1]));
        Assert.True(Jump(cut) > step * 0.05, "the fixture's bell must still ring at the loop's end");
        Assert.True(Jump(loop) <= step, $"jump {Jump(loop)} with steps up to {step}");
    }

    [Fact]
    public void TheLimiterHoldsTheCeilingWithoutSteppingAndRoundTheSeam()
    {
        var buffer = new StereoBuffer(4000);
        for (int i = 0; i < buffer.Length; i++)
            buffer.Left[i] = buffer.Right[i] = (float)(0.3 * Math.Sin(i * 0.05)) * (i is > 1000 and < 1100 or > 3950 ? 4f : 1f);
        Limiter.Apply(buffer, 0.5f, circular: true);
        Assert.True(buffer.Peak() <= 0.5f + 1e-6f, $"peak {buffer.Peak()}");
        Assert.InRange(buffer.Left[1] / (0.3 * Math.Sin(0.05)), 0.0, 0.99);
        var quiet = new StereoBuffer(100);
        quiet.Left[50] = 0.2f;
        Limiter.Apply(quiet, 0.5f, circular: false);
        Assert.Equal(0.2f, quiet.Left[50], 5);
    }

    [Fact]
    public void NoiseIsSeededAndSpreadOverItsRange()
    {
        float[] a = Enumerable.Range(0, 10000).Select(_ => 0f).ToArray();
        var first = new Noise(7);
        var second = new Noise(7);
        var other = new Noise(8);
        for (int i = 0; i < a.Length; i++)
            a[i] = first.Next();
        Assert.All(a, x => Assert.InRange(x, -1f, 1f));
        Assert.InRange(a.Average(), -0.03, 0.03);
        Assert.Equal(a[..50], Enumerable.Range(0, 50).Select(_ => second.Next()));
        Assert.NotEqual(a[..50], Enumerable.Range(0, 50).Select(_ => other.Next()));
    }
}
