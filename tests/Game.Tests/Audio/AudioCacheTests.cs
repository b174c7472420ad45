/*
 * Runs an audio bank against a temporary content folder with two sound effects and one song, and
 * checks the clips that reach a recording device and the files left in the cache folder. Tests
 * open the bank through Open, call WaitUntilRendered and then Update, and look at the device only
 * after that. A second bank opened in the same test finds the cache files the first one wrote,
 * which is how a restart is played out.
 */
using Knight;
using Knight.Platform;

namespace Game.Tests.Audio;

/// <summary>A bank with a sound device: clips come from a worker or the disk cache and reach the device when ready.</summary>
public class AudioCacheTests : IDisposable
{
    private const string Effects = "[_bt]\nwave = square\nfreq = 440\nsustain = 0.05\ndecay = 0.05\n"
        + "[walk]\nwave = noise\nfreq = 200\nsustain = 0.05\ndecay = 0.05\n";
    private const string Home = "tempo = 120\nbars = 1\n[a]\nwave = sine\nnotes = C4 w\n";

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the random suffix gives each test
    /// an empty cache of its own.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "knight-audio-cache-" + Guid.NewGuid().ToString("N"));
    private string CacheDir => Path.Combine(_content, "cache");

    public AudioCacheTests()
    {
        Directory.CreateDirectory(Path.Combine(_content, "music"));
        File.WriteAllText(Path.Combine(_content, AudioBank.EffectsFile), Effects);
        File.WriteAllText(Path.Combine(_content, "music", "home.mus"), Home);
    }

    /// <summary>
    /// The cache lies inside the content folder, so the recursive delete removes it too.
    /// </summary>
    public void Dispose() => Directory.Delete(_content, true);

    /// <summary>A device that keeps what it was given.</summary>
    private sealed class DeviceLog : IAudioOutput
    {
        public readonly Dictionary<int, short[]> effects = new();
        public short[]? music;
        public bool IsAudible => true;
        public void LoadEffect(int slot, short[] pcm) => effects[slot] = pcm;
        public void PlayEffect(int slot, float volume) { }
        public void StartLoop(LoopVoice voice, short[] pcm, float volume) { if (voice == LoopVoice.Music) music = pcm; }
        public void StopLoop(LoopVoice voice) { if (voice == LoopVoice.Music) music = null; }
        public bool IsLoopPlaying(LoopVoice voice) => voice == LoopVoice.Music && music != null;
        public void Update() { }
        public void Dispose() { }
    }

    /// <summary>
    /// Log.Sink is static, so it is muted just for the load and put back even if Load throws.
    /// </summary>
    private AudioBank Open(IAudioOutput output)
    {
        var old = Log.Sink;
        Log.Sink = _ => { };
        try { return AudioBank.Load(output, _content, CacheDir); }
        finally { Log.Sink = old; }
    }

    /// <summary>
    /// Renders the expected samples straight from the definition, with neither bank nor cache
    /// involved, so a fault in either shows up as a difference.
    /// </summary>
    private static short[] Fresh(string text, string name)
    {
        var defs = SfxParser.Parse("x.sfx", text, new List<string>());
        return SfxSynth.Render(defs[name]!);
    }

    [Fact]
    public void Music_asked_for_before_it_is_rendered_starts_once_ready_and_effects_reach_the_device()
    {
        var device = new DeviceLog();
        using var bank = Open(device);
        bank.PlayMusic(0);
        bank.WaitUntilRendered();
        bank.Update();

        Assert.Equal(0, bank.CurrentMusic);
        Assert.NotNull(device.music);
        Assert.True(Pcm.Peak(device.music!) > 0.1);
        // Slots without a definition must reach the device too: the text defines just _bt among
        // the effects, yet the counts have to match.
        Assert.Equal(bank.EffectCount, device.effects.Count);
        Assert.Equal(Fresh(Effects, "_bt"), device.effects[(int)NameSd._bt]);
    }

    [Fact]
    public void A_second_start_reads_the_clips_back_and_a_damaged_or_outdated_file_is_rendered_again()
    {
        using (var first = Open(new DeviceLog())) first.WaitUntilRendered();
        var files = Directory.GetFiles(CacheDir, "*.pcm");
        Assert.Equal(3, files.Length); // _bt, walk and the home track; silent clips are not kept

        // Damage every file: a reader must not trust a short or foreign file.
        foreach (var f in files) File.WriteAllBytes(f, new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 });
        var device = new DeviceLog();
        using (var again = Open(device))
        {
            again.WaitUntilRendered();
            again.Update();
        }
        Assert.Equal(Fresh(Effects, "_bt"), device.effects[(int)NameSd._bt]);
        // The damage left 9 bytes in each file, so a greater length can only come from a new
        // write.
        foreach (var f in files) Assert.True(new FileInfo(f).Length > 9, "rewritten: " + f);

        // An edited definition gets a clip of its own, never the old one.
        string edited = Effects.Replace("freq = 440", "freq = 660");
        // Only [_bt] has 440, so walk and the song keep their definitions while the cache still
        // holds the old _bt clip.
        File.WriteAllText(Path.Combine(_content, AudioBank.EffectsFile), edited);
        var device2 = new DeviceLog();
        using (var changed = Open(device2))
        {
            changed.WaitUntilRendered();
            changed.Update();
        }
        Assert.Equal(Fresh(edited, "_bt"), device2.effects[(int)NameSd._bt]);
        // Shows that the two frequencies really give different samples; without that, a stale clip
        // could pass the check above.
        Assert.NotEqual(device.effects[(int)NameSd._bt], device2.effects[(int)NameSd._bt]);
    }

    [Fact]
    public void Clips_read_from_the_cache_equal_freshly_rendered_ones()
    {
        using (var first = Open(new DeviceLog())) first.WaitUntilRendered();
        var device = new DeviceLog();
        using var bank = Open(device);
        bank.WaitUntilRendered();
        bank.Update();
        using var silent = AudioBank.Load(new SilentAudioOutput(), _content);
        Assert.Equal(silent.MusicClip(0), bank.MusicClip(0));
        Assert.Equal(silent.FootstepsClip, bank.FootstepsClip);
        Assert.Equal(silent.EffectClip((int)NameSd._bt), device.effects[(int)NameSd._bt]);
    }
}
