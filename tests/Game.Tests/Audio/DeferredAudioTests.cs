/*
 * Checks what a bank does while its sound device is still being opened by a factory passed to
 * DeferredAudioOutput. The factory blocks on _gate, so a test decides when opening can finish: it
 * loads the bank, calls Begin, makes its requests, sets the gate and then pumps Update until
 * output.Device is no longer null. The recording device then shows what was passed on. Other cases
 * cover a device that cannot be heard, a factory that throws, and closing before the handover.
 */
using Knight;
using Knight.Platform;

namespace Game.Tests.Audio;

/// <summary>The sound device opening on a worker while the game already plays: nothing asked for is lost.</summary>
public class DeferredAudioTests : IDisposable
{
    private const string Effects = "[_bt]\nwave = square\nfreq = 440\nsustain = 0.05\ndecay = 0.05\n"
        + "[walk]\nwave = noise\nfreq = 200\nsustain = 0.05\ndecay = 0.05\n";
    private const string Home = "tempo = 120\nbars = 1\n[a]\nwave = sine\nnotes = C4 w\n";

    private readonly string _content = Path.Combine(Path.GetTempPath(), "knight-audio-deferred-" + Guid.NewGuid().ToString("N"));
    private readonly ManualResetEventSlim _gate = new();

    public DeferredAudioTests()
    {
        Directory.CreateDirectory(Path.Combine(_content, "music"));
        File.WriteAllText(Path.Combine(_content, AudioBank.EffectsFile), Effects);
        File.WriteAllText(Path.Combine(_content, "music", "home.mus"), Home);
    }

    public void Dispose()
    {
        // Frees a factory still blocked when a test fails early; setting an open gate again does
        // nothing.
        _gate.Set();
        Directory.Delete(_content, true);
    }

    /// <summary>A device that keeps what reached it.</summary>
    private sealed class Device(bool audible) : IAudioOutput
    {
        public readonly Dictionary<int, short[]> effects = new();
        public readonly List<int> played = new();
        /// <summary>
        /// Indexed by LoopVoice cast to int; a null pcm means the loop is stopped.
        /// </summary>
        public readonly (short[]? pcm, float volume)[] loops = new (short[]?, float)[2];
        public bool disposed;
        public bool IsAudible => audible;
        public void LoadEffect(int slot, short[] pcm) => effects[slot] = pcm;
        public void PlayEffect(int slot, float volume) => played.Add(slot);
        public void StartLoop(LoopVoice voice, short[] pcm, float volume) => loops[(int)voice] = (pcm, volume);
        public void StopLoop(LoopVoice voice) => loops[(int)voice] = (null, 0f);
        public bool IsLoopPlaying(LoopVoice voice) => loops[(int)voice].pcm != null;
        public void SetLoopVolume(LoopVoice voice, float volume) => loops[(int)voice].volume = volume;
        public void Update() { }
        public void Dispose() => disposed = true;
    }

    private DeferredAudioOutput Opening(IAudioOutput device) => new(() => { _gate.Wait(); return device; });

    private AudioBank Load(IAudioOutput output, string? cache = null)
    {
        var old = Log.Sink;
        Log.Sink = _ => { };
        try { return AudioBank.Load(output, _content, cache); }
        finally { Log.Sink = old; }
    }

    /// <summary>
    /// Keeps calling Update while it waits, as the game's frames would; 500 rounds of 2 ms give the
    /// worker about a second or more before the assert fails.
    /// </summary>
    private static void UntilHandedOver(DeferredAudioOutput output, AudioBank bank)
    {
        for (int i = 0; i < 500 && output.Device == null; i++) { bank.Update(); Thread.Sleep(2); }
        Assert.NotNull(output.Device);
    }

    [Fact]
    public void What_the_game_asked_for_while_the_device_opened_reaches_it_once_open()
    {
        var device = new Device(audible: true);
        var output = Opening(device);
        using var bank = Load(output);
        output.Begin();

        bank.MusicClip(0); // ready at once, as when read back from the cache: it waits in the output
        bank.PlayMusic(0);
        bank.MusicVolume = 0.25f;
        bank.PlayFootsteps();
        bank.StopFootsteps();
        bank.PlayEffect(NameSd._bt, 1f); // nothing can be heard yet
        // The output counts as audible while the device is still opening.
        Assert.True(bank.IsAudible);
        // With the gate shut, these updates must not pass anything on.
        for (int i = 0; i < 3; i++) bank.Update();
        Assert.Empty(device.effects);

        _gate.Set();
        UntilHandedOver(output, bank);
        bank.WaitUntilRendered();
        bank.Update();

        Assert.Equal(bank.MusicClip(0), device.loops[(int)LoopVoice.Music].pcm);
        // The volume set after PlayMusic is the one that arrives, so the device gets the latest
        // state of the loop and not its first.
        Assert.Equal(0.25f, device.loops[(int)LoopVoice.Music].volume);
        Assert.Null(device.loops[(int)LoopVoice.Footsteps].pcm);
        Assert.Equal(bank.EffectCount, device.effects.Count);
        Assert.Equal(bank.EffectClip((int)NameSd._bt), device.effects[(int)NameSd._bt]);
        // One-shot effects asked for during opening are dropped, not replayed late.
        Assert.Empty(device.played);

        bank.PlayEffect(NameSd._bt, 1f);
        Assert.Equal(new[] { (int)NameSd._bt }, device.played);
    }

    [Theory]
    [InlineData(false)] // the driver answers that there is no device
    [InlineData(true)]  // opening it throws
    public void Without_a_device_the_loops_play_silently_and_nothing_is_rendered_ahead(bool throws)
    {
        var device = new Device(audible: false);
        var output = new DeferredAudioOutput(() =>
        {
            _gate.Wait();
            return throws ? throw new InvalidOperationException("no driver") : device;
        });
        string cache = Path.Combine(_content, "cache");
        var lines = new List<string>();
        var old = Log.Sink;
        // Lines can come from the opening worker as well as the test's thread, and List is not
        // thread-safe.
        Log.Sink = l => { lock (lines) lines.Add(l); };
        try
        {
            using var bank = AudioBank.Load(output, _content, cache);
            output.Begin();
            bank.PlayMusic(0);
            _gate.Set();
            // Even when the factory throws, output.Device must become non-null, so the wait ends
            // in both cases.
            UntilHandedOver(output, bank);
            bank.WaitUntilRendered();
            bank.Update();

            Assert.False(bank.IsAudible);
            Assert.True(bank.IsMusicPlaying);
            Assert.Equal(0, bank.CurrentMusic);
            Assert.False(Directory.Exists(cache) && Directory.EnumerateFiles(cache).Any(), "clips rendered for no one");
        }
        finally { Log.Sink = old; }
        // The equality checks both ways: the driver's message is logged when opening throws and is
        // absent when it does not.
        Assert.Equal(throws, lines.Exists(l => l.Contains("no driver", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(true)]  // opening: the device is waited for and closed
    [InlineData(false)] // never asked to open (the window closed before its first frame): nothing waits
    public async Task A_game_closed_before_the_device_was_handed_over_closes_cleanly(bool begun)
    {
        var device = new Device(audible: true);
        var output = Opening(device);
        var bank = Load(output, Path.Combine(_content, "cache"));
        if (begun) output.Begin();
        bank.PlayMusic(0);
        _gate.Set();
        // Dispose runs on another thread so that a hang ends in a failed assert after 20 seconds
        // and does not stall the run.
        var closing = Task.Run(bank.Dispose);
        Assert.Same(closing, await Task.WhenAny(closing, Task.Delay(TimeSpan.FromSeconds(20))));
        // Without Begin the factory never runs, so there is no device to close; after Begin it
        // must be closed even though no Update took it over.
        Assert.Equal(begun, device.disposed);
    }
}
