using Raylib_cs;
using Tavlo.Engine.Audio;

namespace Tavlo.EndToEnd.Tests;

/// <summary>The built music as the native library decodes it: the program streams what these tests read.</summary>
public sealed class MusicDecodingTests
{
    private static readonly string Sounds = Path.Combine(AppContext.BaseDirectory, "Resources", "_Sounds");

    [SkippableFact]
    public void EveryCompressedPieceDecodesToTheLengthItsHeadersGive()
    {
        string[] pieces = Directory.GetFiles(Sounds, "*.ogg");
        Skip.If(pieces.Length == 0, "The content was built without a Vorbis encoder: the music is WAV");
        foreach (string path in pieces)
        {
            var clip = AudioClip.Load(path);
            var wave = Raylib.LoadWaveFromMemory(clip.FileExtension, clip.Data);
            try
            {
                Assert.True(Raylib.IsWaveValid(wave), clip.Name);
                Assert.Equal((uint)clip.Channels, wave.Channels);
                Assert.Equal((uint)clip.SampleRate, wave.SampleRate);
                // The field holds frames (samples per channel), whatever its name.
                Assert.Equal(clip.SampleFrames, wave.SampleCount);
            }
            finally
            {
                Raylib.UnloadWave(wave);
            }
        }
    }
}
