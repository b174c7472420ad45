/*
 * Feeds small effect and song texts to the parsers and synths, and checks the problems reported
 * and the samples rendered. The parsers add faults to a list passed in by the caller and return
 * null for what they could not use, so tests look at both. The rendering tests measure the samples
 * themselves and need no stored audio. The last test goes through AudioBank, which gathers the
 * problems of a whole content folder and keeps loading.
 */
using Knight;
using Knight.Platform;

namespace Game.Tests.Audio;

public class AudioDefinitionTests
{
    private const string Good = "wave = square\nfreq = 440\nsustain = 0.05\ndecay = 0.05\n";

    [Theory]
    [InlineData("[_bt]\nwave = square\nfraq = 440\nsustain = 0.1\ndecay = 0.1\n", "fx.sfx:3:", "'fraq'", "not a known key")]
    [InlineData("[_bt]\nwave = square\nfreq = 4x0\nsustain = 0.1\ndecay = 0.1\n", "fx.sfx:3:", "'freq'", "'4x0' is not a number")]
    [InlineData("[_bt]\nwave = square\nfreq = 440\nsustain = 0.1\n", "fx.sfx:1:", "[_bt]", "missing required key 'decay'")]
    [InlineData("[_bt]\nwave = flute\nfreq = 440\nsustain = 0.1\ndecay = 0.1\n", "fx.sfx:2:", "'wave'", "unknown wave 'flute'")]
    [InlineData("[_bt]\nwave = sine\nfreq = 440\nsustain = 0.1\ndecay = 0.1\narpeggio = 0 4 7\n", "fx.sfx:1:", "[_bt]", "no 'arp_step'")]
    [InlineData("[_bt]\nwave = sine\nfreq = 440\nsustain = 0.1\ndecay = 0.1\nvolume = 3\n", "fx.sfx:6:", "'volume'", "outside")]
    [InlineData("[_bt]\nwave = sine\nfreq = 440\nfreq = 880\nsustain = 0.1\ndecay = 0.1\n", "fx.sfx:4:", "'freq'", "twice")]
    public void BrokenEffectIsReportedWithFileLineAndKey(string text, string where, string key, string what)
    {
        var problems = new List<string>();
        // The good section goes after the broken one, so the line numbers in the cases hold, and
        // it must survive the fault before it.
        var defs = SfxParser.Parse("fx.sfx", text + "[_win]\n" + Good, problems);
        Assert.Null(defs["_bt"]);
        Assert.NotNull(defs["_win"]);
        // A misspelt key also leaves the real one missing, so there can be a second line; the first names the fault.
        Assert.InRange(problems.Count, 1, 2);
        Assert.Contains(where, problems[0]);
        Assert.Contains(key, problems[0]);
        Assert.Contains(what, problems[0]);
        Assert.All(problems, p => Assert.Contains("[_bt]", p));
    }

    /// <summary>
    /// The timing cases count four beats to a bar: three quarters before the bar line stop at beat
    /// 3, C4 w C4 q fills 5 beats of a 4-beat loop, and three whole notes cannot repeat evenly in 4
    /// bars.
    /// </summary>
    [Theory]
    [InlineData("bars = 1\n[a]\nwave = sine\nnotes = C4 w\n", "t.mus:1:", "missing required key 'tempo'")]
    [InlineData("tempo = 120\nbars = 1\n[a]\nwave = sine\nnotes = C4 q H4 q r h\n", "t.mus:5:", "'H4' is not a note")]
    [InlineData("tempo = 120\nbars = 2\n[a]\nwave = sine\nnotes = C4 q E4 q G4 q | C5 w\n", "t.mus:5:", "not on a bar boundary")]
    [InlineData("tempo = 120\nbars = 1\n[a]\nwave = sine\nnotes = C4 w C4 q\n", "t.mus:3:", "longer than the 1-bar loop")]
    [InlineData("tempo = 120\nbars = 4\n[a]\nwave = sine\nnotes = C4 w C4 w C4 w\n", "t.mus:3:", "does not divide")]
    [InlineData("tempo = 120\nbars = 1\n[a]\nwave = sine\nnotes = C4 z\n", "t.mus:5:", "'z' is not a length")]
    [InlineData("tempo = 120\nbars = 1\n[a]\nwave = sine\nvolume = loud\nnotes = C4 w\n", "t.mus:5:", "'loud' is not a number")]
    [InlineData("tempo = 120\nbars = 1\n[a]\nnotes = C4 w\n", "t.mus:3:", "missing required key 'wave'")]
    public void BrokenSongIsReportedWithFileAndLine(string text, string where, string what)
    {
        var problems = new List<string>();
        // One fault rejects the whole song, unlike effects, where just the faulty section becomes
        // null.
        Assert.Null(MusicParser.Parse("t.mus", text, problems));
        Assert.Contains(problems, p => p.Contains(where) && p.Contains(what));
    }

    [Fact]
    public void SharpsAreNotComments()
    {
        var problems = new List<string>();
        // The # after 120 and after the last length starts a comment, while the one inside C#4
        // must stay part of the note.
        var song = MusicParser.Parse("t.mus", "tempo = 120 # two beats a second\nbars = 1\n[a]\nwave = sine\nnotes = C#4 h Db4 h # same pitch\n", problems);
        Assert.Empty(problems);
        var notes = song!.Tracks[0].Notes;
        Assert.Equal(2, notes.Count);
        // C#4 lies 8 semitones below A4: 440 * 2^(-8/12) = 277.18 Hz.
        Assert.Equal(277.18, notes[0].Freqs[0], 2);
        Assert.Equal(notes[0].Freqs[0], notes[1].Freqs[0], 6);
    }

    [Fact]
    public void ShortPatternRepeatsToFillTheLoop()
    {
        var problems = new List<string>();
        // q*4 is four quarter notes, one bar, so the pattern has to play four times to fill 4
        // bars.
        var song = MusicParser.Parse("t.mus", "tempo = 120\nbars = 4\n[kick]\nwave = sine\nnotes = | C2 q*4 |\n", problems)!;
        short[] loop = MusicSynth.Render(song);
        // Every beat of every bar has a hit: 16 onsets, half a second apart.
        for (int beat = 0; beat < 16; beat++)
        {
            // Multiplying before dividing keeps the half second exact: at 44100 samples a second,
            // beat 3 starts at 66150.
            int at = beat * Osc.SampleRate / 2;
            double energy = 0;
            for (int i = at; i < at + 2000; i++) energy += Math.Abs((int)loop[i]);
            Assert.True(energy / 2000 > 1000, $"no hit on beat {beat}");
        }
    }

    [Fact]
    public void ReleaseRingingPastTheEndWrapsToTheStart()
    {
        // One long note whose release runs 0.4 s past the loop end: that tail must open the loop, and the
        // last and first samples must meet.
        var problems = new List<string>();
        // At 120 beats a minute the rest fills the first second and A3 the next, so its release
        // rings from 2.0 to 2.4 s. The loop opens with a rest, which leaves the wrapped tail as
        // the only source of sound there.
        var song = MusicParser.Parse("t.mus", "tempo = 120\nbars = 1\n[a]\nwave = sine\nsustain = 1\nrelease = 0.4\nnotes = r h A3 h\n", problems)!;
        short[] loop = MusicSynth.Render(song);
        Assert.Equal(2 * Osc.SampleRate, loop.Length);
        double headEnergy = 0;
        for (int i = 0; i < 4000; i++) headEnergy += Math.Abs((int)loop[i]);
        Assert.True(headEnergy / 4000 > 2000, "the note's tail is missing from the loop's start");
        int steepest = 0;
        for (int i = 1; i < loop.Length; i++) steepest = Math.Max(steepest, Math.Abs(loop[i] - loop[i - 1]));
        int seam = Math.Abs(loop[^1] - loop[0]);
        // The seam may exceed the steepest step inside the loop by 2 percent at most, so the
        // repeat is no rougher than the wave itself.
        Assert.True(seam <= steepest * 1.02, $"seam jumps {seam} (from {loop[^1]} to {loop[0]}); the steepest step inside is {steepest}");
    }

    [Fact]
    public void RenderingIsRepeatable()
    {
        var problems = new List<string>();
        var def = SfxParser.Parse("fx.sfx", "[_bomb]\nwave = noise\nfreq = 120\nsustain = 0.1\ndecay = 0.5\nlowpass = 600\n", problems)["_bomb"]!;
        // Noise is the case at risk: a generator that kept its state between calls or took a
        // random seed would give two different clips.
        Assert.Equal(SfxSynth.Render(def), SfxSynth.Render(def));
    }

    [Fact]
    public void BrokenAndMissingContentGivesSilentClipsAndTheRestStillLoads()
    {
        string dir = Path.Combine(Path.GetTempPath(), "knight-audio-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "music"));
        try
        {
            File.WriteAllText(Path.Combine(dir, AudioBank.EffectsFile),
                "[_bt]\n" + Good + "[_win]\nwave = square\nfreq = lots\nsustain = 0.1\ndecay = 0.1\n[_gloden]\n" + Good);
            File.WriteAllText(Path.Combine(dir, "music", "home.mus"), "tempo = 90\nbars = 1\n[a]\nwave = sine\nnotes = C4 w\n");
            var lines = new List<string>();
            var oldSink = Log.Sink;
            Log.Sink = lines.Add;
            try
            {
                using var bank = AudioBank.Load(new SilentAudioOutput(), dir);
                Assert.True(Pcm.Peak(bank.EffectClip((int)NameSd._bt)) > 0.1);
                Assert.Equal(0, Pcm.Peak(bank.EffectClip((int)NameSd._win)));
                Assert.Equal(0, Pcm.Peak(bank.EffectClip((int)NameSd._gold)));
                Assert.True(Pcm.Peak(bank.MusicClip(0)) > 0.1);
                Assert.Equal(0, Pcm.Peak(bank.MusicClip(2)));
                Assert.Contains(bank.Problems, p => p.Contains("effects.sfx:8:") && p.Contains("'freq'"));
                Assert.Contains(bank.Problems, p => p.Contains("_gloden") && p.Contains("not a sound the game plays"));
                Assert.Contains(bank.Problems, p => p.Contains("no definition for effect _gold"));
                Assert.Contains(bank.Problems, p => p.Contains("music/boss.mus") && p.Contains("not found"));
                Assert.Contains(lines, l => l.Contains("_soulFly"));
                // Every broken item is listed once and nothing else is: 1 bad key, 1 stray name,
                // 72 missing effects, a missing footstep loop and 2 missing songs.
                Assert.Equal(1 + 1 + 72 + 1 + 2, bank.Problems.Count);
            }
            finally { Log.Sink = oldSink; }
        }
        finally { Directory.Delete(dir, true); }
    }
}
