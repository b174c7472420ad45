/*
 * Checks the game's own sound content after rendering: length, loudness, pitch order, clean ends
 * and loop seams. ShippedBank loads the default content once and xUnit shares it between the tests
 * through the class fixture, so tests must only read from the bank. Two tests also parse the
 * source files again, to check what is written there. Checks over the whole set of effects gather
 * failures in a list, so that one run reports them all.
 */
using Knight;
using Knight.Platform;

namespace Game.Tests.Audio;

/// <summary>The shipped content, rendered once for all the checks below.</summary>
public sealed class ShippedBank : IDisposable
{
    public AudioBank Bank { get; } = AudioBank.Load(new SilentAudioOutput());
    public void Dispose() => Bank.Dispose();

    /// <summary>Sign changes per second: a rough stand-in for pitch, good enough to order tones.</summary>
    public static double CrossingRate(short[] pcm)
    {
        int crossings = 0;
        // Zero counts as positive, so a wave that touches zero without going below adds nothing. A
        // 440 Hz sine crosses twice per cycle and gives about 880.
        for (int i = 1; i < pcm.Length; i++)
            if ((pcm[i - 1] < 0) != (pcm[i] < 0)) crossings++;
        return crossings / Pcm.Seconds(pcm);
    }
}

public class ShippedAudioTests : IClassFixture<ShippedBank>
{
    private readonly AudioBank _bank;
    public ShippedAudioTests(ShippedBank fixture) => _bank = fixture.Bank;

    /// <summary>
    /// These two sets pick the allowed duration in the effect test; an effect in neither gets 0.05
    /// to 2.5 s.
    /// </summary>
    private static readonly HashSet<NameSd> UiBlips = new() { NameSd._bt, NameSd._buy, NameSd._true };
    private static readonly HashSet<NameSd> Jingles = new() { NameSd._win, NameSd._gameOver, NameSd._levelUp, NameSd._getGift };

    [Fact]
    public void ContentLoadsWithoutProblems()
    {
        Assert.Empty(_bank.Problems);
        Assert.Equal(74, _bank.EffectCount);
    }

    [Fact]
    public void EveryEffectIsAudibleUnclippedAndWithinItsDuration()
    {
        var failures = new List<string>();
        foreach (NameSd id in Enum.GetValues<NameSd>())
        {
            short[] clip = _bank.EffectClip((int)id);
            double seconds = Pcm.Seconds(clip), peak = Pcm.Peak(clip);
            (double min, double max) = UiBlips.Contains(id) ? (0.03, 0.12) : Jingles.Contains(id) ? (0.6, 2.5) : (0.05, 2.5);
            if (seconds < min || seconds > max) failures.Add($"{id}: lasts {seconds:0.000} s, outside {min}..{max}");
            if (peak < 0.1) failures.Add($"{id}: nearly silent (peak {peak:0.000})");
            if (peak > SfxSynth.EffectCeiling + 0.001) failures.Add($"{id}: peak {peak:0.000} above the effect ceiling");
            // Peak alone would accept one loud sample in a silent clip; the RMS floor does not.
            if (Pcm.Rms(clip) < 0.01) failures.Add($"{id}: almost no energy");
            // 300 is about 0.9 percent of full scale. The casts are needed because Math.Abs on a
            // short throws for -32768.
            if (Math.Abs((int)clip[0]) > 300 || Math.Abs((int)clip[^1]) > 300) failures.Add($"{id}: starts or ends off zero (pops)");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void NoTwoEffectsAreTheSame()
    {
        var seen = new Dictionary<string, NameSd>();
        var failures = new List<string>();
        foreach (NameSd id in Enum.GetValues<NameSd>())
        {
            // Hashes the raw sample bytes, so clips match just when they are identical; a tiny
            // difference in volume passes.
            string key = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(
                System.Runtime.InteropServices.MemoryMarshal.AsBytes(_bank.EffectClip((int)id).AsSpan())));
            if (seen.TryGetValue(key, out var other)) failures.Add($"{id} sounds exactly like {other}");
            else seen[key] = id;
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Theory]
    [InlineData(NameSd._Star1, NameSd._Star2)]
    [InlineData(NameSd._Star2, NameSd._Star3)]
    [InlineData(NameSd._gold, NameSd._gem)]
    [InlineData(NameSd._HitHero, NameSd._Chem)]
    [InlineData(NameSd._dropBigRock, NameSd._explode)]
    public void PitchOrderHolds(NameSd lower, NameSd higher)
    {
        double lo = ShippedBank.CrossingRate(_bank.EffectClip((int)lower));
        double hi = ShippedBank.CrossingRate(_bank.EffectClip((int)higher));
        Assert.True(lo < hi, $"{lower} ({lo:0} crossings/s) should sit below {higher} ({hi:0} crossings/s)");
    }

    [Fact]
    public void StarDefinitionsStartHigherEachTime()
    {
        var defs = SfxParser.Parse(AudioBank.EffectsFile, File.ReadAllText(Path.Combine(AudioBank.DefaultFolder, AudioBank.EffectsFile)), new List<string>());
        // Compares the written start frequencies, which the crossing rate, an average over the
        // whole clip, cannot show.
        Assert.True(defs["_Star1"]!.Freq < defs["_Star2"]!.Freq && defs["_Star2"]!.Freq < defs["_Star3"]!.Freq);
    }

    [Fact]
    public void BiggerBlastsAreLonger()
    {
        double Len(NameSd id) => Pcm.Seconds(_bank.EffectClip((int)id));
        Assert.True(Len(NameSd._breakingBrick) < Len(NameSd._explode));
        Assert.True(Len(NameSd._explode) < Len(NameSd._bomb));
        Assert.True(Len(NameSd._bomb) < Len(NameSd._dropBigRock));
    }

    [Theory]
    [InlineData(0, 80, 100)]
    [InlineData(1, 120, 140)]
    [InlineData(2, 140, 160)]
    public void MusicLoopHasTheWrittenLengthAndAQuietSeam(int track, double minBpm, double maxBpm)
    {
        string path = Path.Combine(AudioBank.DefaultFolder, "music", AudioBank.MusicNames[track] + ".mus");
        var problems = new List<string>();
        var song = MusicParser.Parse(AudioBank.MusicNames[track] + ".mus", File.ReadAllText(path), problems);
        Assert.NotNull(song);
        Assert.InRange(song!.Tempo, minBpm, maxBpm);
        Assert.InRange(song.Bars, 16, 32);

        short[] loop = _bank.MusicClip(track);
        // Beats times seconds per beat: 16 bars of 4 beats at 120 a minute are 64 beats, 32 s, or
        // 1,411,200 samples at 44100 a second. One sample either way allows for rounding.
        double expected = song.Bars * song.Meter * 60.0 / song.Tempo * Osc.SampleRate;
        Assert.InRange(loop.Length, expected - 1, expected + 1);

        double peak = Pcm.Peak(loop);
        Assert.InRange(peak, 0.5, MusicSynth.MusicCeiling + 0.001);
        // The jump from the last sample back to the first is what a listener hears at every repeat.
        double seam = Math.Abs(loop[^1] - loop[0]) / 32768.0;
        // 0.05 of full scale is about 1638 steps of a 16-bit sample.
        Assert.True(seam < 0.05, $"seam jump {seam:0.000}");
    }

    [Fact]
    public void EffectsPeakBelowMusic()
    {
        // The start values are the two ends of the peak range, so they cannot hide a real clip.
        // Comparing the extremes covers each pair of effect and song.
        double loudestEffect = 0, quietestMusic = 1;
        for (int i = 0; i < _bank.EffectCount; i++) loudestEffect = Math.Max(loudestEffect, Pcm.Peak(_bank.EffectClip(i)));
        for (int t = 0; t < _bank.MusicCount; t++) quietestMusic = Math.Min(quietestMusic, Pcm.Peak(_bank.MusicClip(t)));
        Assert.True(loudestEffect < quietestMusic, $"loudest effect {loudestEffect:0.00}, quietest music peak {quietestMusic:0.00}");
    }

    /// <summary>
    /// A sine has an RMS of about 0.71 of its peak, so an RMS under a quarter of the peak needs
    /// long quiet stretches.
    /// </summary>
    [Fact]
    public void FootstepLoopIsASoftTick()
    {
        short[] walk = _bank.FootstepsClip;
        Assert.InRange(Pcm.Seconds(walk), 0.2, 0.8);
        Assert.InRange(Pcm.Peak(walk), 0.05, 0.4);
        // Mostly silence between the ticks.
        Assert.True(Pcm.Rms(walk) < Pcm.Peak(walk) / 4);
    }
}
