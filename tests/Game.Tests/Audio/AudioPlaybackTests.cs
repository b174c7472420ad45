/*
 * Drives a bank with a silent output and checks its record of what was asked for: last effect,
 * volume, counts and which loops run. The empty folder gives silent clips, so this state must come
 * from the requests and not from sound. The export test instead writes the clips as wave files and
 * checks their number and one header.
 */
using Knight;
using Knight.Platform;

namespace Game.Tests.Audio;

public class AudioPlaybackTests
{
    private static AudioBank EmptyBank()
    {
        // A folder with nothing in it: every clip is silent, but the bank must still behave.
        string dir = Path.Combine(Path.GetTempPath(), "knight-audio-empty");
        Directory.CreateDirectory(dir);
        var old = Log.Sink;
        Log.Sink = _ => { };
        try { return AudioBank.Load(new SilentAudioOutput(), dir); }
        finally { Log.Sink = old; }
    }

    [Fact]
    public void SilentOutputRecordsWhatWouldHavePlayed()
    {
        using var bank = EmptyBank();
        Assert.False(bank.IsAudible);
        Assert.Equal(-1, bank.LastEffect);

        bank.PlayEffect(NameSd._gold, 0.5f);
        // A volume above 1 is cut to 1, as the check below shows.
        bank.PlayEffect((int)NameSd._bt, 3f);
        Assert.Equal((int)NameSd._bt, bank.LastEffect);
        Assert.Equal(1f, bank.LastEffectVolume);
        Assert.Equal(2, bank.EffectsPlayed);

        bank.PlayMusic(2);
        bank.PlayMusic(2);
        Assert.True(bank.IsMusicPlaying);
        Assert.Equal(2, bank.CurrentMusic);
        // Asking for the track already playing counts as a new start.
        Assert.Equal(2, bank.MusicStarts);
        bank.StopMusic();
        Assert.False(bank.IsMusicPlaying);
        Assert.Equal(-1, bank.CurrentMusic);

        bank.PlayFootsteps();
        Assert.True(bank.IsFootstepsPlaying);
        bank.StopFootsteps();
        Assert.False(bank.IsFootstepsPlaying);
        bank.Update();
    }

    /// <summary>
    /// Effect ids run from 0 to 73, so 74 is the first one past the end.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(74)]
    [InlineData(int.MaxValue)]
    public void OutOfRangeRequestsAreIgnored(int id)
    {
        using var bank = EmptyBank();
        bank.PlayEffect(id, 1);
        bank.PlayMusic(id);
        Assert.Equal(0, bank.EffectsPlayed);
        Assert.Equal(-1, bank.LastEffect);
        Assert.False(bank.IsMusicPlaying);
    }

    [Fact]
    public void ExportWritesEveryClipAsWave()
    {
        string dir = Path.Combine(Path.GetTempPath(), "knight-wavs-" + Guid.NewGuid().ToString("N"));
        try
        {
            int count = AudioBank.ExportWavs(dir);
            // 74 effects, 3 songs and the footstep loop.
            Assert.Equal(74 + 3 + 1, count);
            var files = Directory.GetFiles(dir, "*.wav");
            Assert.Equal(count, files.Length);
            byte[] bt = File.ReadAllBytes(Path.Combine(dir, "00_bt.wav"));
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bt, 0, 4));
            // In a 44-byte wave header, offset 24 holds the sample rate and offset 40 the size of
            // the sample data.
            Assert.Equal(44100, BitConverter.ToInt32(bt, 24));
            Assert.Equal(bt.Length - 44, BitConverter.ToInt32(bt, 40));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }
}
