/*
 * Checks, through a weak reference and a forced collection, that a NullAudioDevice lets go of a
 * clip once its voice has stopped, unless it was built to keep what was played.
 */
using System.Runtime.CompilerServices;
using Tavlo.Engine.Audio;

namespace Tavlo.Engine.Tests.Audio;

public sealed class NullAudioDeviceTests
{
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void OnlyADeviceThatKeepsWhatWasPlayedHoldsClipsAfterTheirVoicesEnd(bool keepsPlayed, bool held)
    {
        var device = new NullAudioDevice(keepsPlayed);
        var clip = PlayAndStop(device);
        device.Update(0.1f);

        // The weak reference stays filled until a collection has really run, so one is forced
        // before the check.
        GC.Collect();
        GC.WaitForPendingFinalizers();

        Assert.Equal(held, clip.TryGetTarget(out _));
        Assert.Equal(held ? 1 : 0, device.Played.Count);
    }

    // Not inlined, so that no local of the test keeps the clip alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<AudioClip> PlayAndStop(NullAudioDevice device)
    {
        var clip = AudioClip.FromBytes("piece", TestSounds.WavSeconds(1));
        device.Play(clip, 1f, loop: true, streamed: true).Stop();
        return new WeakReference<AudioClip>(clip);
    }
}
