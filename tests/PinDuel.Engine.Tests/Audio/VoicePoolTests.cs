using PinDuel.Engine;

namespace PinDuel.Engine.Tests.Audio;

public class VoicePoolTests
{
    [Fact]
    public void AFullPoolStealsItsQuietestVoiceAndNeverGrows()
    {
        var pool = new VoicePool(3);
        var loud = pool.Take(0.9f, 0, 5, loop: false).Voice;
        var quiet = pool.Take(0.1f, 0, 5, loop: false).Voice;
        var middle = pool.Take(0.5f, 0, 5, loop: false).Voice;

        var (voice, stolen) = pool.Take(0.7f, 1, 5, loop: false);

        Assert.Equal(quiet, stolen);
        Assert.Equal(quiet.Slot, voice.Slot);
        Assert.False(pool.IsCurrent(quiet, 1));
        Assert.True(pool.IsCurrent(loud, 1) && pool.IsCurrent(middle, 1) && pool.IsCurrent(voice, 1));
        for (var i = 0; i < 50; i++)
        {
            pool.Take(i / 50f, 1, 5, loop: false);
            Assert.True(pool.Playing(1) <= pool.Size);
        }
    }

    [Fact]
    public void VoicesEndByTheClockLoopsOnlyWhenStoppedAndStaleHandlesChangeNothing()
    {
        var pool = new VoicePool(2);
        var once = pool.Take(1f, 10, 0.5, loop: false).Voice;
        var loop = pool.Take(0.2f, 10, 0.5, loop: true).Voice;

        Assert.True(pool.IsCurrent(once, 10.4));
        Assert.False(pool.IsCurrent(once, 10.5));
        Assert.True(pool.IsCurrent(loop, 1000));

        // The ended one-shot's slot is free again: a new sound takes it without stealing the loop.
        var next = pool.Take(0.05f, 11, 1, loop: false);
        Assert.True(next.Stolen.IsNone);
        Assert.Equal(once.Slot, next.Voice.Slot);

        pool.SetVolume(once, 1f);
        pool.Release(once);
        Assert.True(pool.IsCurrent(next.Voice, 11.5));

        pool.Release(loop);
        Assert.False(pool.IsCurrent(loop, 11.5));
        Assert.Equal(1, pool.Playing(11.5));
    }

    [Fact]
    public void WithoutADeviceThePlayerStillKeepsItsBooksAndClampsWhatItIsGiven()
    {
        using var host = new HeadlessHost();
        var clip = new AudioClip("beep", new float[4410], 44100);
        Assert.True(AudioPlayer.IsSilent);

        var voices = Enumerable.Range(0, AudioPlayer.VoiceCount + 5).Select(_ => AudioPlayer.Play(clip, float.NaN, 100f, -7f)).ToList();

        Assert.Equal(AudioPlayer.VoiceCount, AudioPlayer.Playing);
        host.RunFor(0.5f);
        Assert.Equal(0, AudioPlayer.Playing);
        var loop = AudioPlayer.PlayLoop(clip);
        host.RunFor(1f);
        Assert.True(AudioPlayer.IsPlaying(loop));
        AudioPlayer.Stop(loop);
        Assert.False(AudioPlayer.IsPlaying(loop));
    }

    [Fact]
    public void WavEncodingHasAStandardHeaderAndClipsOutOfRangeSamples()
    {
        var bytes = WavFile.Encode([0f, 2f, -2f, 0.5f], 22050, 2);

        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        Assert.Equal(22050, BitConverter.ToInt32(bytes, 24));
        Assert.Equal(2, BitConverter.ToInt16(bytes, 22));
        Assert.Equal(8, BitConverter.ToInt32(bytes, 40));
        Assert.Equal(short.MaxValue, BitConverter.ToInt16(bytes, 46));
        Assert.Equal(-short.MaxValue, BitConverter.ToInt16(bytes, 48));
        Assert.Equal(52, bytes.Length);
    }
}
